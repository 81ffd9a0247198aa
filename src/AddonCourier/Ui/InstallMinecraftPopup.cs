using AddonCourier.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>A prompt about installing Minecraft; its close button or its background closes it.</summary>
public sealed class InstallMinecraftPopup : BasePopup
{
    /// <summary>Configured: the prompt's background, pressable.</summary>
    internal Button background = null!;

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        AppCore.Instance!.WindowsManager.HideInstallMinecraftPopup();
    }

    protected override void Awake()
    {
        base.Awake();
        background.OnClick.AddListener(OnCloseEvent);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        background.OnClick.RemoveAllListeners();
    }
}
