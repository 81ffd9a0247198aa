namespace AddonCourier;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("AddonCourier");
        return args.Length;
    }
}
