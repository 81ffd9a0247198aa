/*
 * Checks what playing sounds leaves in the log, with or without an audio device. One test plays a
 * clip through a window host in this process; the other starts the program with an environment
 * that names a missing card and reads its output.
 */
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Tests.Window;

[Collection(DisplayCollection.Name)]
public sealed class AudioTests
{
    [DisplayFact]
    public void OneShotsPlayOrStaySilentAfterAtMostOneWarning()
    {
        var sink = new MemoryLogSink();
        using var host = TestWindow.Open(new HostOptions { Width = 100, Height = 100 }, sink);
        var audio = host.World.RequireService<IAudioPlayer>();
        // 4800 samples at 48000 a second last a tenth of a second; a step of 0.1 radian makes a
        // tone of about 764 Hz.
        var click = new AudioClip("click", Enumerable.Range(0, 4800).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray(), 48000);

        for (var i = 0; i < 3; i++)
        {
            audio.PlayOneShot(click, 0.5f);
        }

        // The machine may or may not have a device, so zero and one both pass; a warning for each
        // of the three plays would not.
        Assert.InRange(sink.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("No audio device", StringComparison.Ordinal)), 0, 1);
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
    }

    [DisplayFact]
    public void WithoutASoundCardOneLineSaysSoundsAreOffAndTheAudioLibrarySaysNothing()
    {
        // ALSA pointed at a card that does not exist: the same as a machine with no sound device.
        var environment = new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "alsa", ["ALSA_CARD"] = "nosuchcard" };
        using var app = AppProcess.Start(environment, "--demo", "--hidden");

        Assert.True(app.WaitUntil(() => app.Output.Contains("sounds are off", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), app.Output);
        var lines = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single fails on a repeated line as well as on a missing one.
        Assert.Single(lines, l => l.StartsWith("No audio device, sounds are off", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
    }
}
