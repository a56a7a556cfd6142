namespace Deeplight.Game.Scripts.Light;

/// <summary>
/// The glow of a ray: a wide, faint copy of its line renderer's path, drawn beneath the line.
/// A fan lays many rays over each other, so each glow alone is faint and the light builds up
/// where the rays gather (the focus of the lens). Neighbouring glows overlap several times over,
/// so only every stride-th ray of a fan draws one, that much stronger: the same light for a
/// fraction of the fill.
/// </summary>
public sealed class LightRayGlow : Renderer
{
    public float widthFactor = 3.5f;
    public float alpha = 0.07f;
    public int stride = 2;

    private LineRenderer? line;
    private LightRay? ray;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>();
        ray = GetComponent<LightRay>();
    }

    protected override void Draw(DrawContext context)
    {
        if (line == null) return;
        int every = Math.Max(1, stride);
        if (ray != null && ray.FanIndex % every != 0) return;
        var points = line.Positions;
        if (points.Length < 2) return;
        var start = line.StartColor;
        var end = line.EndColor;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            float t0 = (float)i / (points.Length - 1), t1 = (float)(i + 1) / (points.Length - 1);
            float width = MathUtil.Lerp(line.StartWidth, line.EndWidth, (t0 + t1) * 0.5f) * widthFactor;
            context.Line(points[i], points[i + 1], width, Faint(Color.Lerp(start, end, t0)), Faint(Color.Lerp(start, end, t1)));
        }
    }

    private Color Faint(Color c) => c.WithAlpha(MathF.Min(1f, c.A * alpha * (ray != null ? Math.Max(1, stride) : 1)));
}
