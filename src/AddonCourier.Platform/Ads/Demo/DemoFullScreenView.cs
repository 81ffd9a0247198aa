using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Tasks;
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

    private FrameTask? ticker;

    protected override void Update()
    {
        if (Session is not { } session)
        {
            return;
        }

        ticker ??= StartTask(Tick(session));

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

    // A window host sleeps while nothing is due, so the view asks for the frames it needs: every
    // frame while the video plays, a few a second while the close countdown runs, and one more
    // after the close button is offered.
    private static IEnumerator<Wait> Tick(DemoFullScreenSession session)
    {
        while (!session.IsClosed)
        {
            if (session.Kind == DemoFullScreenKind.Rewarded && !session.IsRewardGranted)
            {
                yield return Wait.NextFrame;
            }
            else if (!session.IsCloseAvailable)
            {
                yield return Wait.Seconds(0.1);
            }
            else
            {
                yield return Wait.NextFrame;
                yield break;
            }
        }
    }
}
