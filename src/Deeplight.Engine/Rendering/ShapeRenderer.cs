using System.Numerics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Rendering;

public enum ShapeKind { Circle, Box, Polygon, Custom }

/// <summary>
/// Draws a vector shape at its object's transform with a tint: a circle (size.X across), a
/// rounded box of the given size, a convex polygon in local space, or a custom drawing routine.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape = ShapeKind.Circle;
    public Vector2 Size = Vector2.One;
    public float CornerRadius;
    public Vector2[] Points = [];
    public Color Color = Color.White;

    /// <summary>Custom drawing in local space; receives the context, the transform and the tint.</summary>
    public Action<DrawContext, Transform, Color>? Drawing;

    private Vector2[] scratch = [];

    protected internal override void Draw(DrawContext context)
    {
        var t = Transform;
        switch (Shape)
        {
            case ShapeKind.Circle:
                context.Circle(t.Position, Size.X * 0.5f * MathF.Abs(t.LossyScale.X), Color);
                break;
            case ShapeKind.Box:
                DrawBox(context, t);
                break;
            case ShapeKind.Polygon:
                if (scratch.Length < Points.Length) scratch = new Vector2[Points.Length];
                for (int i = 0; i < Points.Length; i++) scratch[i] = t.TransformPoint(Points[i]);
                context.ConvexPolygon(scratch.AsSpan(0, Points.Length), Color);
                break;
            case ShapeKind.Custom:
                Drawing?.Invoke(context, t, Color);
                break;
        }
    }

    private void DrawBox(DrawContext context, Transform t)
    {
        var h = Size / 2f;
        if (scratch.Length < 4) scratch = new Vector2[4];
        scratch[0] = t.TransformPoint(new Vector2(-h.X, -h.Y));
        scratch[1] = t.TransformPoint(new Vector2(h.X, -h.Y));
        scratch[2] = t.TransformPoint(new Vector2(h.X, h.Y));
        scratch[3] = t.TransformPoint(new Vector2(-h.X, h.Y));
        if (CornerRadius <= 0f || MathF.Abs(t.Rotation % 90f) > 0.01f)
        {
            context.ConvexPolygon(scratch.AsSpan(0, 4), Color);
            return;
        }
        var a = context.ToScreen(scratch[3]);
        var b = context.ToScreen(scratch[1]);
        var rect = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        context.ScreenRect(rect, Color, CornerRadius * context.PixelsPerUnit, 0f, ui: false);
    }
}
