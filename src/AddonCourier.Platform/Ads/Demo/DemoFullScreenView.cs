using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// Keeps a full-screen demo ad's view in step with its session each frame: the close button once
/// it is offered, the rewarded video's countdown and progress, and the "video" itself, a picture
/// that slowly drifts and breathes while it plays.
/// </summary>
public sealed class DemoFullScreenView : Component
{
    internal DemoFullScreenSession? Session { get; set; }

    internal GameObject? CloseButton { get; set; }

    internal Label? Countdown { get; set; }

    internal ProgressBar? Progress { get; set; }

    internal Image? Picture { get; set; }

    protected override void Update()
    {
        if (Session is not { } session)
        {
            return;
        }

        CloseButton?.SetActive(session.IsCloseAvailable);
        if (session.Kind == DemoFullScreenKind.Rewarded)
        {
            if (Countdown is not null)
            {
                Countdown.Text = session.IsRewardGranted ? "Reward granted" : $"Reward in {session.CountdownDisplay} s";
            }

            if (Progress is not null && session.VideoSeconds > 0)
            {
                Progress.Value = (float)Math.Min(1, session.Elapsed / session.VideoSeconds);
            }

            if (Picture is not null && !session.IsRewardGranted)
            {
                var t = (float)session.Elapsed;
                Picture.Rect.LocalScale = new Vector3(1 + (0.04f * MathF.Sin(t * 2)), 1 + (0.04f * MathF.Sin(t * 2)), 1);
                Picture.Rect.AnchoredPosition = new Vector2(30 * MathF.Sin(t * 0.7f), 260);
            }
        }
        else if (Countdown is not null && !session.IsCloseAvailable)
        {
            Countdown.Text = $"Close in {(int)Math.Ceiling(session.CloseDelay - session.Elapsed - 1e-9)} s";
        }
        else if (Countdown is not null)
        {
            Countdown.Text = string.Empty;
        }
    }
}
