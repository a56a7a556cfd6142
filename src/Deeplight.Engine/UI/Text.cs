using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>A text label aligned inside its rectangle; the size is in reference units.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public TextAlign alignment = TextAlign.Center;

    /// <summary>A soft drop shadow behind the letters; clear for none.</summary>
    public Color shadowColor = Color.Clear;

    public Text() => raycastTarget = false;

    protected internal override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(text)) return;
        var rect = ScreenRect;
        float px = fontSize * PixelScale.Y;
        if (px <= 0f) return;
        // Inside a scroll view a line is shown only while it is (nearly) all in view.
        float middle = AlignedLineMiddle(rect, px);
        if (middle - px * 0.4f < clip.y || middle + px * 0.4f > clip.yMax) return;
        if (shadowColor.a > 0f)
        {
            // The shadow is decoration: it belongs to no object, so a look-up by owner finds the label itself.
            var owner = context.Owner;
            context.Owner = null;
            float off = MathF.Max(1f, px * 0.06f);
            context.ScreenText(text, new Rect(rect.x + off, rect.y + off, rect.width, rect.height), px, shadowColor * new Color(1, 1, 1, drawColor.a), alignment);
            context.Owner = owner;
        }
        context.ScreenText(text, rect, px, drawColor, alignment);
    }

    private float AlignedLineMiddle(Rect rect, float px) => alignment switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.y + px / 2f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.yMax - px / 2f,
        _ => rect.center.Y,
    };

    internal static float AlignedX(TextAlign alignment, Rect rect, float width) => alignment switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.x,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.xMax - width,
        _ => rect.center.X - width / 2f,
    };
}
