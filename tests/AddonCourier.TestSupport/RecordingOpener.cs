using AddonCourier.Platform;
using AddonCourier.Platform.Native;

namespace AddonCourier.TestSupport;

/// <summary>A content opener for tests: records the paths it was asked to open, and what each held.</summary>
public sealed class RecordingOpener : IContentOpener
{
    public List<string> Opened { get; } = [];

    public List<byte[]> OpenedContents { get; } = [];

    public void OpenContent(DeviceActivity activity, string filePath)
    {
        Opened.Add(filePath);
        OpenedContents.Add(File.ReadAllBytes(filePath));
    }
}
