using Deeplight.Engine.Animation;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>
/// The full-screen transition: on "End" a dark tide rolls down over the playfield and settles
/// nearly opaque, the backdrop of the panel shown next; "OnStart" returns it to its clear start.
/// It runs on real time, since the game is paused while it plays.
/// </summary>
public static class TransitionAnimation
{
    public const float Seconds = 0.8f;
    private const float FinalAlpha = 0.94f;

    public static AnimatorController Controller() => new AnimatorController { EntryState = "Start" }
        .AddState("Start", 1f, apply: (go, _) => Show(go, 0f))
        .AddState("End", Seconds, apply: Show)
        .AddTriggerTransition("Start", "End", "End")
        .AddTriggerTransition("End", "Start", "OnStart");

    private static void Show(GameObject go, float progress)
    {
        float eased = MathUtil.SmoothStep01(progress);
        if (go.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, eased);
        }
        if (go.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(FinalAlpha * MathF.Sqrt(eased));
    }
}
