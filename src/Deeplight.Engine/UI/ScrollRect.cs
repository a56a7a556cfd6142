using Deeplight.Engine.Core;

namespace Deeplight.Engine.UI;

/// <summary>
/// A vertical scroll view: the <see cref="content"/> (anchored to the top of the viewport) moves
/// up and down by the mouse wheel or by dragging, and never further than its own height allows.
/// The viewport clips what lies outside it; without a <see cref="viewport"/> the scroll view's
/// own rectangle is the viewport.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    internal Rendering.Rect ViewRect => viewport ? viewport!.ScreenRect : ScreenRect;

    /// <summary>1 at the top of the content, 0 at its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            return range <= 0f ? 1f : 1f - MathUtil.Clamp01(Scrolled / range);
        }
        set => ScrollBy(Scrolled - (1f - MathUtil.Clamp01(value)) * ScrollRange);
    }

    public void OnScroll(float amount) => ScrollBy(amount * scrollSensitivity * PixelScale.Y);

    public void OnDrag(PointerEventData eventData) => ScrollBy(eventData.delta.Y);

    /// <summary>How far (pixels) the content's top lies above the viewport's top.</summary>
    private float Scrolled => content ? ViewRect.y - content!.ScreenRect.y : 0f;

    private float ScrollRange => content ? MathF.Max(0f, content!.ScreenRect.height - ViewRect.height) : 0f;

    /// <summary>Moves the content down by this many pixels (up when negative), kept inside its range.</summary>
    internal void ScrollBy(float pixels)
    {
        if (!content) return;
        float scrolled = Scrolled;
        float next = Math.Clamp(scrolled - pixels, 0f, ScrollRange);
        float move = scrolled - next;
        if (move == 0f) return;
        float unit = PixelScale.Y <= 0f ? 1f : PixelScale.Y;
        content!.anchoredPosition += new System.Numerics.Vector2(0f, move / unit);
        var r = content.ScreenRect;
        content.ScreenRect = r with { y = r.y + move };
    }
}
