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
    public ShapeKind shape = ShapeKind.Circle;
    public Vector2 size = Vector2.One;
    public float cornerRadius;
    public Vector2[] points = [];
    public Color color = Color.White;

    /// <summary>Custom drawing in local space; receives the context, the transform and the tint.</summary>
    public Action<DrawContext, Transform, Color>? drawing;

    private Vector2[] scratch = [];

    protected internal override void Draw(DrawContext context)
    {
        var t = transform;
        switch (shape)
        {
            case ShapeKind.Circle:
                context.Circle(t.position, size.X * 0.5f * MathF.Abs(t.lossyScale.X), color);
                break;
            case ShapeKind.Box:
                DrawBox(context, t);
                break;
            case ShapeKind.Polygon:
                if (scratch.Length < points.Length) scratch = new Vector2[points.Length];
                for (int i = 0; i < points.Length; i++) scratch[i] = t.TransformPoint(points[i]);
                context.ConvexPolygon(scratch.AsSpan(0, points.Length), color);
                break;
            case ShapeKind.Custom:
                drawing?.Invoke(context, t, color);
                break;
        }
    }

    private void DrawBox(DrawContext context, Transform t)
    {
        var h = size / 2f;
        if (scratch.Length < 4) scratch = new Vector2[4];
        scratch[0] = t.TransformPoint(new Vector2(-h.X, -h.Y));
        scratch[1] = t.TransformPoint(new Vector2(h.X, -h.Y));
        scratch[2] = t.TransformPoint(new Vector2(h.X, h.Y));
        scratch[3] = t.TransformPoint(new Vector2(-h.X, h.Y));
        if (cornerRadius <= 0f || MathF.Abs(t.rotation % 90f) > 0.01f)
        {
            context.ConvexPolygon(scratch.AsSpan(0, 4), color);
            return;
        }
        var a = context.ToScreen(scratch[3]);
        var b = context.ToScreen(scratch[1]);
        var rect = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        context.ScreenRect(rect, color, cornerRadius * context.PixelsPerUnit, 0f, ui: false);
    }
}
