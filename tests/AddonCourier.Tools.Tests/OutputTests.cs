/*
 * Tests the AddonPacker tool from outside: its command line, the files it produces and the copies
 * of them committed under the assets folder. Program.Outputs supplies path and bytes pairs, which
 * are compared between two runs and with the disk. Other tests go one level down, to the PNG
 * writer's round trip and the pixels of the menu icons. Some read committed files and others
 * generate pictures afresh, so after a drawing change the former see the new pictures only once
 * the tool has been run.
 */
using AddonCourier.TestSupport;
using AddonPacker;
using StbImageSharp;

namespace AddonCourier.Tools.Tests;

public class OutputTests
{
    [Fact]
    public void RunningTheToolTwiceGivesTheSameBytes()
    {
        var first = AddonPacker.Program.Outputs().ToList();
        var second = AddonPacker.Program.Outputs().ToList();
        // Comparing the paths first also proves the two lists equally long, so the loop can index
        // both.
        Assert.Equal(first.Select(o => o.Path), second.Select(o => o.Path));
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i].Data.AsSpan().SequenceEqual(second[i].Data), $"{first[i].Path} differs between two runs");
        }
    }

    [Fact]
    public void CommandWritesTheFilesIntoTheGivenFolder()
    {
        using var temp = new TempFolder();
        var dir = temp.Combine("assets");
        using var output = new StringWriter();
        Assert.Equal(0, AddonPacker.Program.Run(["addon", "--assets", dir], output, TextWriter.Null));
        Assert.True(File.Exists(Path.Combine(dir, "addons", AddonContent.FileName)));
        // The name is spelled out here, so changing AddonContent.FileName means changing this line
        // too. Only the start is compared, which leaves the rest of the message free.
        Assert.StartsWith("wrote addons/courier_satchel.mcaddon", output.ToString(), StringComparison.Ordinal);
        // The command "pack" must be refused with exit code 2.
        Assert.Equal(2, AddonPacker.Program.Run(["pack", "--assets", dir], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>The committed assets are what the tool writes now: nobody edited them by hand or forgot to run the tool.</summary>
    [Fact]
    public void CommittedFilesMatchTheTool()
    {
        // Goes from the tool's outputs to the disk, so a committed file that the tool does not
        // produce is not looked at.
        foreach (var (path, data) in AddonPacker.Program.Outputs())
        {
            var file = Repo.Asset(path);
            Assert.True(File.Exists(file), $"{path} is not committed; run the AddonPacker tool");
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(data), $"{path} is stale; run the AddonPacker tool");
        }
    }

    [Theory]
    [InlineData("images/screenshots/shot1.png", 960, 540)]
    [InlineData("images/screenshots/shot4.png", 960, 540)]
    [InlineData("images/icon.png", 256, 256)]
    [InlineData("images/ui/close.png", 128, 128)]
    [InlineData("ads/interstitial/puzzle.png", 540, 960)]
    [InlineData("ads/banners/weather.png", 640, 100)]
    [InlineData("ads/native/drawing.png", 600, 314)]
    [InlineData("ads/icons/weather.png", 128, 128)]
    public void PicturesDecodeToTheirSize(string path, int width, int height)
    {
        // Reads the committed file, not a freshly drawn picture.
        var image = ImageResult.FromMemory(File.ReadAllBytes(Repo.Asset(path)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void PngWriterKeepsEveryPixel()
    {
        var canvas = new Canvas(37, 9);
        // Alpha 0x40 makes the background translucent, so the test would notice colours being
        // multiplied by alpha on the way.
        canvas.FillRect(0, 0, 37, 9, Rgba.Hex("#10203040"));
        canvas.FillCircle(18, 4, 4, Rgba.Hex("#ff8000"));
        // Placed at y = -3, the sprite begins above the canvas, so drawing must cope with rows
        // outside it.
        canvas.DrawSprite(ItemSprites.Letter, 20, -3, 1);
        var image = ImageResult.FromMemory(PngWriter.Encode(canvas), ColorComponents.RedGreenBlueAlpha);
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                // Rows follow each other without padding: pixel (5, 2) of this 37-pixel-wide
                // picture starts at byte (2 * 37 + 5) * 4 = 316.
                var i = ((y * canvas.Width) + x) * 4;
                Assert.Equal(canvas[x, y], new Rgba(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
            }
        }
    }

    [Fact]
    public void UiIconsAreWhiteOnTransparent()
    {
        // The path prefix leaves out the program icon and the item pictures, which are not
        // white-only.
        foreach (var (path, picture) in Icons.All().Where(i => i.Path.StartsWith("images/ui/", StringComparison.Ordinal)))
        {
            var seen = false;
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var p = picture[x, y];
                    // Soft edges may vary in alpha only: a half-covered pixel is still 255, 255,
                    // 255. Where alpha is 0 the colour is not checked.
                    Assert.True(p.A == 0 || p is { R: 255, G: 255, B: 255 }, $"{path} has a coloured pixel at {x},{y}");
                    seen |= p.A == 255;
                }
            }

            Assert.True(seen, $"{path} is empty");
        }
    }

    [Fact]
    public void CommittedPicturesStayModest()
    {
        var total = Directory.EnumerateFiles(Repo.Assets, "*.png", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        // The lower bound of 1 fails when no pictures are found at all; the upper one is 5 MiB, or
        // 5242880 bytes.
        Assert.InRange(total, 1, 5L * 1024 * 1024);
    }
}
