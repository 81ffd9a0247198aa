/*
 * Opens the demo screen on a headless host, clicks its button through the input queue and checks
 * the counter label, the UI dump and the log. No display is needed, so it is a plain Fact.
 */
using AddonCourier.Desktop.Demo;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>The window host's demo screen, on the headless host.</summary>
public sealed class DemoScreenTests
{
    [Fact]
    public void DemoScreenBuildsAndItsButtonsWork()
    {
        var host = new HeadlessHost();
        host.World.Sets.Register("demo", set => DemoScreen.Build(set));
        host.World.Sets.Open("demo");
        host.Step();
        var tree = UiTree.For(host.World);
        // Single also checks that exactly one label has this name.
        var counter = host.World.Sets.FindAll<Label>().Single(l => l.Name == "Counter");
        var button = host.World.Sets.FindAll<Button>().Single(b => b.Name == "CountButton");
        var r = button.Rect.WindowRect;
        var input = host.World.RequireService<InputQueue>();
        input.PointerDown(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        input.PointerUp(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        // Press and release are both queued before this one step, which must handle the pair as a
        // click.
        host.Step();

        Assert.Equal("Clicks: 1 / Нажатий: 1", counter.Text);
        // The Cyrillic text is matched literally, so the dump must write it unescaped.
        Assert.Contains("\"text\":\"Clicks: 1 / Нажатий: 1\"", UiDump.Create(host.World), StringComparison.Ordinal);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.True(tree.Nodes.Count > 20);
    }
}
