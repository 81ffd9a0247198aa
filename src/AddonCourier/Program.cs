namespace AddonCourier;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--demo"))
        {
            return AddonCourier.Desktop.DemoProgram.Run(args.Where(a => a != "--demo").ToArray());
        }

        Console.WriteLine("AddonCourier");
        return args.Length;
    }
}
