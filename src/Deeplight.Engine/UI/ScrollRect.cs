using Deeplight.Engine.Core;

namespace Deeplight.Engine.UI;

/// <summary>
/// A vertical scroll view: the <see cref="Content"/> (anchored to the top of the viewport) moves
/// up and down by the mouse wheel or by dragging, and never further than its own height allows.
/// The viewport clips what lies outside it; without a <see cref="Viewport"/> the scroll view's
/// own rectangle is the viewport.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;

    internal Rendering.Rect ViewRect => Viewport ? Viewport!.ScreenRect : ScreenRect;

    /// <summary>1 at the top of the content, 0 at its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f ? 1f : 1f - MathUtil.Clamp01(Scrolled / range);
        }
        set => ScrollBy(Scrolled - (1f - MathUtil.Clamp01(value)) * ScrollRange);
    }

    public void OnScroll(float amount) => ScrollBy(amount * ScrollSensitivity * PixelScale.Y);

    public void OnDrag(PointerEventData eventData) => ScrollBy(eventData.Delta.Y);

    /// <summary>How far (pixels) the content's top lies above the viewport's top.</summary>
    private float Scrolled => Content ? ViewRect.Y - Content!.ScreenRect.Y : 0f;

    private float ScrollRange => Content ? MathF.Max(0f, Content!.ScreenRect.Height - ViewRect.Height) : 0f;

    /// <summary>Moves the content down by this many pixels (up when negative), kept inside its range.</summary>
    internal void ScrollBy(float pixels)
    {
        if (!Content) return;
        float scrolled = Scrolled;
        float next = Math.Clamp(scrolled - pixels, 0f, ScrollRange);
        float move = scrolled - next;
        if (move == 0f) return;
        float unit = PixelScale.Y <= 0f ? 1f : PixelScale.Y;
        Content!.AnchoredPosition += new System.Numerics.Vector2(0f, move / unit);
        var r = Content.ScreenRect;
        Content.ScreenRect = r with { Y = r.Y + move };
    }
}
