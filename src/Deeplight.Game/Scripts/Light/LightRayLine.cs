namespace Deeplight.Game.Scripts.Light;

/// <summary>
/// Draws a ray's path in world coordinates as a glowing line: a wide faint stroke under a thin
/// bright one, the colour running from start to end along the path.
/// </summary>
public sealed class LightRayLine : Renderer
{
    public const float GlowWidthFactor = 3.5f;
    public const float GlowAlpha = 0.07f;

    // A fan lays many lines over each other: each alone is faint, and where they gather (the
    // focus of the lens) the light builds up.
    public const float CoreAlpha = 0.45f;

    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;

    private Vector2[] positions = new Vector2[12];
    private int count;

    public int positionCount
    {
        get => count;
        set
        {
            count = Math.Max(0, value);
            if (positions.Length < count) Array.Resize(ref positions, Math.Max(count, positions.Length * 2));
        }
    }

    public Vector2 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        positionCount = points.Length;
        points.CopyTo(positions);
    }

    protected override void Draw(DrawContext context)
    {
        if (count < 2) return;
        DrawPass(context, GlowWidthFactor, GlowAlpha);
        DrawPass(context, 1f, CoreAlpha);
    }

    private void DrawPass(DrawContext context, float widthFactor, float alpha)
    {
        int segments = count - 1;
        for (int i = 0; i < segments; i++)
        {
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            float width = (startWidth + (endWidth - startWidth) * (t0 + t1) * 0.5f) * widthFactor;
            context.Line(positions[i], positions[i + 1], width, Tint(t0, alpha), Tint(t1, alpha));
        }
    }

    private Color Tint(float t, float alpha)
    {
        var c = Color.Lerp(startColor, endColor, t);
        return c.WithAlpha(c.a * alpha);
    }
}
