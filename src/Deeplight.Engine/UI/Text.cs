using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>A text label aligned inside its rectangle; the size is in reference units.</summary>
public sealed class Text : Graphic
{
    public string Content = "";
    public float FontSize = 36f;
    public TextAlign Alignment = TextAlign.Center;

    /// <summary>A soft drop shadow behind the letters; clear for none.</summary>
    public Color ShadowColor = Color.Clear;

    public Text() => RaycastTarget = false;

    protected internal override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var rect = ScreenRect;
        float px = FontSize * PixelScale.Y;
        if (px <= 0f) return;
        // Inside a scroll view a line is shown only while it is (nearly) all in view.
        float middle = AlignedLineMiddle(rect, px);
        if (middle - px * 0.4f < clip.Y || middle + px * 0.4f > clip.YMax) return;
        if (ShadowColor.A > 0f)
        {
            // The shadow is decoration: it belongs to no object, so a look-up by owner finds the label itself.
            var owner = context.Owner;
            context.Owner = null;
            float off = MathF.Max(1f, px * 0.06f);
            context.ScreenText(Content, new Rect(rect.X + off, rect.Y + off, rect.Width, rect.Height), px, ShadowColor * new Color(1, 1, 1, DrawColor.A), Alignment);
            context.Owner = owner;
        }
        context.ScreenText(Content, rect, px, DrawColor, Alignment);
    }

    private float AlignedLineMiddle(Rect rect, float px) => Alignment switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y + px / 2f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.YMax - px / 2f,
        _ => rect.Center.Y,
    };

    internal static float AlignedX(TextAlign alignment, Rect rect, float width) => alignment switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.XMax - width,
        _ => rect.Center.X - width / 2f,
    };
}
