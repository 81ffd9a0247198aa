using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;

namespace AddonCourier.Core;

/// <summary>The click of every button, played one-shot so that quick clicks overlap.</summary>
public sealed class SoundsManager : Component
{
    /// <summary>Configured: the click sound.</summary>
    internal AudioClip? clickClip;

    private IAudioPlayer? mainSource;

    protected override void Awake() => mainSource = World.GetService<IAudioPlayer>();

    public void PlayClick()
    {
        if (clickClip is not null)
        {
            mainSource?.PlayOneShot(clickClip);
        }
    }
}
