/*
 * Walks each canvas's object tree from parent to child, turning anchors, scales and layout groups
 * into pixel rectangles and clips stored on the components. The same walk fills Entries in drawing
 * order, which UiSystem draws forwards and Raycast searches backwards, so what is seen on top is
 * also what is hit. Build clears and refills the lists, so results hold only until the next pass.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;

namespace Deeplight.Engine.UI;

/// <summary>One thing a layout pass found to draw: a graphic, or the overlay of a selectable (after its children).</summary>
internal readonly record struct UiEntry(UIBehaviour Component, bool Overlay);

/// <summary>
/// Places every active widget of the canvases on screen (pixels) and lists what to draw in
/// order, back to front. The same list answers which graphic the pointer is over.
/// </summary>
internal sealed class UiLayout
{
    /// <summary>
    /// Spans -1e9 to 1e9 on both axes, so intersecting it with an on-screen rectangle leaves that
    /// rectangle as it was.
    /// </summary>
    public static readonly Rect NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public readonly List<UiEntry> Entries = [];
    public readonly List<ScrollRect> ScrollRects = [];

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give zero size, not a negative one: spans 0 to 10 and 20 to
        // 30 give x0 = 20, x1 = 10 and width 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public void Build(List<Canvas> canvases, int width, int height)
    {
        Entries.Clear();
        ScrollRects.Clear();
        var screen = new Rect(0f, 0f, width, height);
        float s = Canvas.ScaleFor(width, height);
        foreach (var canvas in canvases) // List's struct enumerator: no garbage per frame
            Visit(canvas.GameObject, screen, new Vector2(s, s), NoClip, screen, isRoot: true);
    }

    /// <summary>The topmost graphic that takes the pointer at this screen point.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        // Backwards, because later entries are drawn over earlier ones. A graphic scrolled out of
        // its clip is passed over even if its own rectangle holds the point.
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            var e = Entries[i];
            if (e.Overlay || e.Component is not Graphic g) continue;
            if (g.RaycastTarget && g.ScreenRect.Contains(point) && g.clip.Contains(point)) return g;
        }
        return null;
    }

    private void Visit(GameObject go, Rect parentRect, Vector2 parentScale, Rect clip, Rect? slot, bool isRoot = false)
    {
        var rt = go.GetComponent<RectTransform>();
        var group = go.GetComponent<VerticalLayoutGroup>();
        if (group is not null && !group.Enabled) group = null;
        // Done before the rectangle is resolved, so the fitted height already counts in this pass.
        if (group is not null && group.FitHeightToContent && rt is not null)
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, group.PreferredHeight());

        Rect rect;
        var scale = parentScale;
        if (isRoot) rect = parentRect;
        else
        {
            var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            // A slot given by the parent's layout group wins over the object's own anchors;
            // without a RectTransform the object fills its parent.
            rect = slot ?? rt?.Resolve(parentRect, parentScale) ?? parentRect;
            var own = go.Transform.LocalScale;
            if (own != Vector2.One)
            {
                // Scales about the pivot, which keeps its place on screen. With X 100, width 200,
                // pivot 0.5 and scale 2, the pivot point is 200, the new width 400 and the new X
                // 0.
                var pivotPoint = new Vector2(rect.X + pivot.X * rect.Width, rect.Y + pivot.Y * rect.Height);
                var size = rect.Size * own;
                rect = new Rect(pivotPoint.X - pivot.X * size.X, pivotPoint.Y - pivot.Y * size.Y, size.X, size.Y);
                scale *= own;
            }
        }
        if (rt is not null) rt.ScreenRect = rect;

        // Masks on this object narrow only what its children get; its own components keep the clip
        // handed down. Several masks on one object intersect.
        var childClip = clip;
        foreach (var c in go.components)
        {
            if (c.destroyed || c is not UIBehaviour ui) continue;
            ui.ScreenRect = rect;
            ui.PixelScale = scale;
            ui.clip = clip;
            // Disabled components still receive their rectangle, scale and clip above, but are not
            // drawn, hit or used as masks.
            if (!c.Enabled) continue;
            switch (c)
            {
                case Graphic g:
                    Entries.Add(new UiEntry(g, false));
                    break;
                case ScrollRect sr:
                    ScrollRects.Add(sr);
                    if (!sr.Viewport) childClip = Intersect(childClip, rect);
                    break;
                case RectMask2D:
                    childClip = Intersect(childClip, rect);
                    break;
            }
        }

        float y = 0f;
        if (group is not null) y = rect.Y + group.PaddingTop * scale.Y;
        foreach (var child in go.Transform.childList)
        {
            var cgo = child.GameObject;
            // An inactive child is skipped with its whole subtree, and takes no room in a layout
            // group.
            if (!cgo.ownActive || cgo.destroyed) continue;
            Rect? childSlot = null;
            if (group is not null)
            {
                var crt = cgo.GetComponent<RectTransform>();
                float h = (crt?.SizeDelta.Y ?? 0f) * scale.Y;
                float innerX = rect.X + group.PaddingLeft * scale.X;
                float innerW = rect.Width - (group.PaddingLeft + group.PaddingRight) * scale.X;
                float w = group.ChildControlWidth ? innerW : (crt?.SizeDelta.X ?? 0f) * scale.X;
                // Centres the child in the inner width. Down the stack, at scale 2 a top padding
                // of 10, a height of 30 and a spacing of 5 put the first child 20 pixels below the
                // top and the second at 90.
                childSlot = new Rect(innerX + (innerW - w) / 2f, y, w, h);
                y += h + group.Spacing * scale.Y;
            }
            Visit(cgo, rect, scale, childClip, childSlot);
        }

        // Added after the children have been visited, so an overlay is drawn over them.
        foreach (var c in go.components)
            if (c is Selectable s && s.Enabled && !c.destroyed) Entries.Add(new UiEntry(s, true));
    }
}
