/*
 * Builds the description, policy and manual text from the shipped content and checks pictures,
 * links and redrawing through the engine's own layout and input. The constructor registers the
 * services, then opens a set whose builder leaves a column in a field; the tests add their widgets
 * to that column. After some frames have laid the text out, a test works out where a link's first
 * character lies in the window, and Click sends a press there. Opened addresses are recorded by
 * the device double, so nothing leaves the process.
 */
using System.Numerics;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Scenes;
using AddonCourier.Text;

namespace AddonCourier.Tests.Scenes;

/// <summary>The blocks built with the shipped content: the configuration, the phrase table and the item pictures.</summary>
public sealed class TextBlocksTests
{
    private static readonly string content = Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly HeadlessHost host = new();
    private readonly RecordingDevices devices = new();
    private readonly ConfigDocument config = ConfigDocument.Load(Path.Combine(content, "app.json"));
    private readonly LocalizationManager localization;
    private readonly AppLinks links;
    /// <summary>
    /// Assigned by the set's builder and not by the constructor itself, so it is usable only once
    /// the "blocks" set has been opened.
    /// </summary>
    private GameObject column = null!;

    public TextBlocksTests()
    {
        var world = host.World;
        world.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 160));
        world.SetService<IUrlLauncher>(devices);
        world.SetService(new AppFolders(AppFolders.DefaultPackageId, content, "unused-data", "unused-config", "unused-downloads"));
        // The language memory is held in memory, so a language set in one test is not carried over
        // to another.
        localization = new LocalizationManager(PhraseTable.LoadFromContentFolder(content), new InMemoryLanguageMemory("English"), world.Log);
        localization.SetLanguage("English");
        world.SetService(localization);
        links = config.Get<AppLinks>("links");
        world.Sets.Register("blocks", set =>
        {
            var layout = Widgets.VerticalLayout(Widgets.Canvas(set, "Canvas").GameObject, "Column", spacing: 20);
            // The column is 900 wide with no height of its own; the height test below measures the
            // text at the same width.
            layout.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1), new Vector2(0, 900), new Vector2(900, 0));
            column = layout.GameObject;
        });
        world.Sets.Open("blocks");
        host.Step();
    }

    /// <summary>
    /// Press and release are queued at one point before a single step, so both are handled in the
    /// same frame and count as a click.
    /// </summary>
    private void Click(float x, float y)
    {
        var input = host.World.RequireService<InputQueue>();
        input.PointerDown(x, y);
        input.PointerUp(x, y);
        host.Step();
    }

    private RichText Description()
    {
        var pictures = QuadPictures.Load(host.World, config.Get<Dictionary<string, string>>("content.quadPictures"));
        // The phrase takes the place of the "fallback" text, which the first test confirms by
        // comparing the text with the phrase table.
        var text = RichTextBlock.Build(column, "Text", "fallback", pictures, links.HyperlinkTargets(), phrase: "description_text");
        Widgets.Image(column, "Below", Color.White);
        // The pictures and the column's heights are read by the tests straight after this, so the
        // layout gets two frames to settle.
        host.RunFrames(2);
        return text;
    }

    [Fact]
    public void TheDescriptionShowsTheItemPicturesOnItsQuadsAndItsLinkOpensTheAddonPage()
    {
        var text = Description();
        Assert.Equal(localization.GetText("description_text"), text.Text);
        Assert.Equal(["satchel.png", "letter.png"], text.m_ImagesPool.Select(i => i.Texture?.Name));
        Assert.All(text.m_ImagesPool, i => Assert.True(i.GameObject.ActiveInHierarchy));
        Assert.Equal(text.GetPreferredHeight(900), text.Rect.Height, 3);
        Assert.True(text.Rect.Height > 400, "the column gives the block the height of its wrapped text");

        // Placing the pictures changes nothing the text depends on: an idle description is not drawn again.
        var drawn = host.World.RequireService<DrawList>().Version;
        // The version is read again after idle frames; if placing the pictures marked the text as
        // changed, it would keep rising.
        host.RunFrames(5);
        Assert.Equal(drawn, host.World.RequireService<DrawList>().Version);

        // The middle of the link text's first character, from the text's rectangle to the window.
        var first = text.m_OutputText.IndexOf("the addon's web page", StringComparison.Ordinal);
        var mesh = text.Mesh;
        // Each character has four vertices, so character 10 starts at vertex 40. Vertices 0 and 2
        // of a character are opposite corners, and halfway between them is its middle.
        var a = mesh.GetVertex(4 * first).Position;
        var c = mesh.GetVertex((4 * first) + 2).Position;
        Assert.True(text.TryWindowToLocal(0, 0, out var origin));
        // The origin is the window's corner in the text's own coordinates, where Y grows upwards
        // while the window's grows downwards. With an origin of (-90, 960), the local point (10,
        // 900) lies at window (100, 60).
        Click(((a.X + c.X) / 2) - origin.X, origin.Y - ((a.Y + c.Y) / 2));

        Assert.Equal([links.AddonPage], devices.OpenedAddresses);
    }

    [Fact]
    public void InRussianTheDescriptionKeepsItsPicturesInOrder()
    {
        var text = Description();
        // A copy of the pool, taken before the language changes; comparing it afterwards shows
        // that the same image objects are reused in the same order.
        var images = text.m_ImagesPool.ToArray();
        localization.SetLanguage("Russian");
        host.Step();

        Assert.Contains("Сумка курьера", text.Text, StringComparison.Ordinal);
        Assert.Equal(images, text.m_ImagesPool);
        Assert.Equal(["satchel.png", "letter.png"], images.Select(i => i.Texture?.Name));
    }

    [Fact]
    public void APictureOutsideTheContentFolderIsLeftOutWithAWarning()
    {
        var pictures = QuadPictures.Load(host.World, new Dictionary<string, string>
        {
            ["items#satchel"] = "images/items/satchel.png",
            ["items#escape"] = "../app.json",
            ["items#missing"] = "images/items/none.png",
        });

        Assert.Equal(["items#satchel"], pictures.Keys);
        // One warning for the path that leaves the content folder and one for the missing file;
        // neither stops the valid picture from loading.
        Assert.Equal(2, host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData("policy_contact", "our web site", "https://example.com/addoncourier/privacy")]
    [InlineData("policy_contact", "our mail address", "mailto:addoncourier@example.com?subject:&body:")]
    [InlineData("help_text", "addon page", "https://example.com/addoncourier/courier-satchel")]
    public void ThePolicyAndManualLinksOpenTheirTargets(string phrase, string linkText, string opened)
    {
        var label = Widgets.Label(column, phrase, localization.GetText(phrase)!);
        // The label starts with raycasts off, yet the click below has to open the link once the
        // links are attached.
        label.RaycastTarget = false;
        if (phrase == "help_text")
        {
            TextLinks.Manual(label, links);
        }
        else
        {
            TextLinks.Policy(label, links);
        }

        host.RunFrames(2);
        var link = label.Links.First(l => l.Text == linkText);
        // The link gives the index of its first character, which selects that character's cell in
        // the current layout.
        var cell = label.CurrentLayout.Chars[link.First].Cell;
        var box = label.Rect.WindowRect;
        // The cell is relative to the label's box, and here both grow downwards, so the offsets
        // are simply added: a box at 90 and a cell at 40 with width 12 give X 136.
        Click(box.X + cell.X + (cell.Width / 2), box.Y + cell.Y + (cell.Height / 2));

        Assert.Equal([opened], devices.OpenedAddresses);
    }
}
