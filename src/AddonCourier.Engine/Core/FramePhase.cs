namespace AddonCourier.Engine.Core;

/// <summary>The phases of one frame, in the order the loop runs them.</summary>
public enum FramePhase
{
    /// <summary>Actions posted to the main-thread queue before the frame began.</summary>
    MainThreadQueue,

    /// <summary>Pointer and keyboard events gathered since the last frame.</summary>
    Input,

    /// <summary>First-frame hooks of newcomers.</summary>
    Start,

    /// <summary>Every-frame hooks.</summary>
    Update,

    /// <summary>Screen-set loads, timers and frame tasks.</summary>
    Tasks,

    /// <summary>Tweens move their values.</summary>
    Tweens,

    /// <summary>The layouts that are out of date run, parents before their children, in a few passes at most.</summary>
    Layout,

    /// <summary>Destruction requested during the frame takes effect.</summary>
    Destroy,

    /// <summary>The draw list is built.</summary>
    Draw,
}
