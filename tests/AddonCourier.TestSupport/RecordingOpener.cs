using AddonCourier.Platform;
using AddonCourier.Platform.Native;

namespace AddonCourier.TestSupport;

/// <summary>A content opener for tests: records the paths it was asked to open, and what each held.</summary>
public sealed class RecordingOpener : IContentOpener
{
    public List<string> Opened { get; } = [];

    public List<byte[]> OpenedContents { get; } = [];

    /// <summary>When set, the system refuses each file with this reason, a frame later.</summary>
    public string? Refusal { get; set; }

    public void OpenContent(DeviceActivity activity, string filePath)
    {
        Opened.Add(filePath);
        OpenedContents.Add(File.ReadAllBytes(filePath));
    }

    public void OpenContent(DeviceActivity activity, string filePath, Action<string> refused)
    {
        ArgumentNullException.ThrowIfNull(activity);
        OpenContent(activity, filePath);
        if (Refusal is { } reason)
        {
            activity.World.MainThread.Post(() => refused(reason));
        }
    }
}
