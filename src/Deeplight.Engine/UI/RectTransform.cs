using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference units with y pointing down:
/// anchors (0,0) are the parent's top-left corner and (1,1) its bottom-right. The anchors mark a
/// box in the parent; the widget's size is that box's size plus <see cref="SizeDelta"/>, and its
/// pivot lands on the point of the box given by the pivot, moved by <see cref="AnchoredPosition"/>.
/// The object's transform scale scales the widget around its pivot. An object without one fills
/// its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);
    public Vector2 AnchoredPosition;

    /// <summary>The rectangle on screen, in pixels, as of the last layout pass.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Stretches over the whole parent, inset by the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>A fixed size placed at one anchor point of the parent (also its pivot), moved by an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>A fixed size centred on the parent's centre, moved by an offset.</summary>
    public RectTransform Center(Vector2 size, Vector2 offset = default) => Place(new Vector2(0.5f, 0.5f), size, offset);

    /// <summary>Full parent width along the top edge, with a fixed height (the usual row of a list).</summary>
    public RectTransform TopRow(float height, float offsetY = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(0.5f, 0f);
        SizeDelta = new Vector2(0f, height);
        AnchoredPosition = new Vector2(0f, offsetY);
        return this;
    }

    /// <summary>The widget's rectangle in a parent rectangle (pixels) at the given pixels per unit, before its own scale.</summary>
    internal Rect Resolve(Rect parent, Vector2 parentScale)
    {
        var min = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var max = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = max - min + SizeDelta * parentScale;
        var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition * parentScale;
        var topLeft = pivotPoint - Pivot * size;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
