/*
 * Builds a row of three hints, each an icon above a caption. Create passes Hint a callback that
 * fills the icon slot, either with key caps or with a mouse drawn by code. The mouse and its
 * arrows are drawn from the rectangle and colour they are handed, so they follow the layout's
 * scale and the tint of their images.
 */
using Deeplight.Engine.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>The controls shown under the start countdown: drag with the mouse, turn with A and D, pause with Esc.</summary>
public static class ControlHints
{
    private static readonly Color CapLetter = Palettes.Scenery.keyCapLetterColor;

    /// <summary>Builds the hint row; its images take their colour from the start panel.</summary>
    public static GameObject Create(Transform parent, Vector2 offset)
    {
        var row = UiKit.Node(parent, "Controls", r => r.Center(new Vector2(1500f, 200f), offset));
        // Hints are 460 wide and 500 apart, which leaves gaps of 40 and puts the outer edges at
        // 730 either side, inside the row's 750.
        Hint(row.Transform, "Drag", new Vector2(-500f, 0f), "DRAG THE LENS", cap => Mouse(cap));
        Hint(row.Transform, "Rotate", new Vector2(0f, 0f), "TURN  (SHIFT: FASTER)", cap =>
        {
            KeyCap(cap, "A", new Vector2(-50f, 0f), 84f);
            KeyCap(cap, "D", new Vector2(50f, 0f), 84f);
        });
        Hint(row.Transform, "Pause", new Vector2(500f, 0f), "PAUSE", cap => KeyCap(cap, "ESC", Vector2.Zero, 130f));
        return row;
    }

    /// <summary>
    /// The icon callback runs at once, before the caption is made, and gets a slot of 300 × 110 to
    /// fill. The A and D caps span 184 of that width and the mouse's arrows 220.
    /// </summary>
    private static void Hint(Transform row, string name, Vector2 offset, string caption, Action<Transform> icon)
    {
        var hint = UiKit.Node(row, name, r => r.Center(new Vector2(460f, 200f), offset));
        var icons = UiKit.Node(hint.Transform, "Icon", r => r.Place(new Vector2(0.5f, 0f), new Vector2(300f, 110f)));
        icon(icons.Transform);
        UiKit.Label(hint.Transform, "Caption", caption, UiStyle.SmallSize, r => r.Place(new Vector2(0.5f, 1f), new Vector2(460f, 60f)), p => p.defaultTextColor);
    }

    private static void KeyCap(Transform parent, string letter, Vector2 offset, float width)
    {
        var cap = UiKit.Node(parent, "Key " + letter, r => r.Center(new Vector2(width, 84f), offset));
        cap.AddComponent<Image>(i => { i.CornerRadius = 14f; i.RaycastTarget = false; });
        var label = UiKit.Label(cap.Transform, "Letter", letter, 40f, r => r.Stretch());
        // Set after the label is built, to replace its colour: the letter must stay dark against a
        // cap that the start panel tints, and it needs no shadow there.
        label.Color = CapLetter;
        label.ShadowColor = Color.Clear;
    }

    private static void Mouse(Transform parent)
    {
        var mouse = UiKit.Node(parent, "Mouse", r => r.Center(new Vector2(70f, 104f)));
        mouse.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Custom;
            i.RaycastTarget = false;
            i.Drawing = (ctx, r, c) =>
            {
                // A width of 70 gives a stroke of 4.9; below about 29 the floor of 2 takes over,
                // so the outline does not thin away.
                float stroke = MathF.Max(2f, r.Width * 0.07f);
                ctx.ScreenRect(r, c, r.Width * 0.46f, stroke);
                var top = new Vector2(r.Center.X, r.Y);
                var split = new Vector2(r.Center.X, r.Y + r.Height * 0.42f);
                ctx.ScreenLine(top, split, stroke, c);
                ctx.ScreenLine(new Vector2(r.X, split.Y), new Vector2(r.XMax, split.Y), stroke, c);
                // Fills the left button. It starts one stroke inside the outline and ends half a
                // stroke short of the two dividing lines: at 70 × 104 it measures 27.65 × 36.33.
                ctx.ScreenRect(new Rect(r.X + stroke, r.Y + stroke, r.Width / 2f - stroke * 1.5f, r.Height * 0.42f - stroke * 1.5f), c, r.Width * 0.2f);
            };
        });
        var arrows = UiKit.Node(parent, "Arrows", r => r.Center(new Vector2(220f, 60f)));
        arrows.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Custom;
            i.RaycastTarget = false;
            i.Drawing = (ctx, r, c) =>
            {
                // At 220 × 60 this is 21, so each arrow is 21 long and 42 high, and the 178
                // between them leaves room for the mouse, which is 70 wide.
                float h = r.Height * 0.35f;
                // counter-clockwise on screen
                Span<Vector2> tri = stackalloc Vector2[6];
                tri[0] = new Vector2(r.X, r.Center.Y);
                tri[1] = new Vector2(r.X + h, r.Center.Y + h);
                tri[2] = new Vector2(r.X + h, r.Center.Y - h);
                // The right arrow mirrors the left, so its upper corner comes before its lower
                // one; using the left arrow's order would reverse the winding.
                tri[3] = new Vector2(r.XMax, r.Center.Y);
                tri[4] = new Vector2(r.XMax - h, r.Center.Y - h);
                tri[5] = new Vector2(r.XMax - h, r.Center.Y + h);
                ctx.ScreenTriangles(tri, c);
            };
        });
    }
}
