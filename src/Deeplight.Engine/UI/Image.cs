using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

public enum ImageShape { Rectangle, Circle, Custom }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A coloured rectangle (rounded corners optional), circle or custom vector drawing, optionally
/// filled only in part (<see cref="FillAmount"/>, from the left or from the bottom).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius;

    /// <summary>Outline width in reference units; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.White;

    /// <summary>When true only <see cref="FillAmount"/> of the image is drawn.</summary>
    public bool Filled;
    public FillMethod FillMethod = FillMethod.Horizontal;

    private float fill = 1f;

    /// <summary>The part drawn when <see cref="Filled"/>, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>A custom drawing in screen pixels: the context, the rectangle and the colour.</summary>
    public Action<DrawContext, Rect, Color>? Drawing;

    protected internal override void Draw(DrawContext context)
    {
        var rect = ScreenRect;
        var c = DrawColor;
        if (Filled)
        {
            rect = FillMethod == FillMethod.Horizontal
                ? rect with { Width = rect.Width * fill }
                : new Rect(rect.X, rect.YMax - rect.Height * fill, rect.Width, rect.Height * fill);
            if (fill <= 0f) return;
        }
        switch (Shape)
        {
            case ImageShape.Custom:
                Drawing?.Invoke(context, rect, c);
                break;
            case ImageShape.Circle:
                if (!clip.Contains(rect.Center)) return;
                float r = MathF.Min(rect.Width, rect.Height) / 2f;
                if (c.A > 0f) context.ScreenCircle(rect.Center, r, c);
                if (OutlineWidth > 0f) context.ScreenCircle(rect.Center, r, OutlineColor * tint, OutlineWidth * PixelScale.Y);
                break;
            default:
                var shown = UiLayout.Intersect(rect, clip);
                if (shown.Width <= 0f || shown.Height <= 0f) return;
                float radius = MathF.Min(CornerRadius * PixelScale.Y, MathF.Min(shown.Width, shown.Height) / 2f);
                if (c.A > 0f) context.ScreenRect(shown, c, radius);
                if (OutlineWidth > 0f) context.ScreenRect(shown, OutlineColor * tint, radius, OutlineWidth * PixelScale.Y);
                break;
        }
    }
}
