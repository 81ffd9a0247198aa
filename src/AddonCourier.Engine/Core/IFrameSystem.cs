namespace AddonCourier.Engine.Core;

/// <summary>
/// A piece of the engine that runs once per frame in a fixed phase (input, tweens, layout, draw).
/// </summary>
public interface IFrameSystem
{
    /// <summary>Does the system's work for this frame.</summary>
    void Run(World world);

    /// <summary>True while the system needs frames at the display's rate (a tween is running).</summary>
    bool IsAnimating => false;
}
