using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

public enum ImageShape { Rectangle, Circle, Custom }

public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A coloured rectangle (rounded corners optional), circle or custom vector drawing, optionally
/// filled only in part (<see cref="fillAmount"/>, from the left or from the bottom).
/// </summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius;

    /// <summary>Outline width in reference units; 0 for none.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.White;

    /// <summary>When true only <see cref="fillAmount"/> of the image is drawn.</summary>
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;

    private float fill = 1f;

    /// <summary>The part drawn when <see cref="filled"/>, from 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>A custom drawing in screen pixels: the context, the rectangle and the colour.</summary>
    public Action<DrawContext, Rect, Color>? drawing;

    protected internal override void Draw(DrawContext context)
    {
        var rect = ScreenRect;
        var c = drawColor;
        if (filled)
        {
            rect = fillMethod == FillMethod.Horizontal
                ? rect with { width = rect.width * fill }
                : new Rect(rect.x, rect.yMax - rect.height * fill, rect.width, rect.height * fill);
            if (fill <= 0f) return;
        }
        switch (shape)
        {
            case ImageShape.Custom:
                drawing?.Invoke(context, rect, c);
                break;
            case ImageShape.Circle:
                if (!clip.Contains(rect.center)) return;
                float r = MathF.Min(rect.width, rect.height) / 2f;
                if (c.a > 0f) context.ScreenCircle(rect.center, r, c);
                if (outlineWidth > 0f) context.ScreenCircle(rect.center, r, outlineColor * tint, outlineWidth * PixelScale.Y);
                break;
            default:
                var shown = UiLayout.Intersect(rect, clip);
                if (shown.width <= 0f || shown.height <= 0f) return;
                float radius = MathF.Min(cornerRadius * PixelScale.Y, MathF.Min(shown.width, shown.height) / 2f);
                if (c.a > 0f) context.ScreenRect(shown, c, radius);
                if (outlineWidth > 0f) context.ScreenRect(shown, outlineColor * tint, radius, outlineWidth * PixelScale.Y);
                break;
        }
    }
}
