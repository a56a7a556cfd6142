using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Enemy;

namespace Deeplight.Game.Content.Enemies;

/// <summary>
/// The vector drawings of the enemies and the boss. Each takes its tint from its renderer (the
/// health colour the enemy gives it) and draws in the object's own frame, so it turns and
/// scales with it.
/// </summary>
public static class EnemyDrawings
{
    private const int Segments = 20;

    private static readonly Color Eye = Palettes.Scenery.eyeColor;
    private static readonly Color Pupil = Palettes.Scenery.pupilColor;
    private static readonly Color Lure = Palettes.Abyss().lightRayColor;
    private static readonly Color Metal = Palettes.Scenery.metalColor;
    private static readonly Color MetalDark = Palettes.Scenery.metalDarkColor;
    private static readonly Color Hull = Palettes.Scenery.hullColor;
    private static readonly Color Porthole = Palettes.Scenery.portholeColor;
    private static readonly Color Bubble = Palettes.Scenery.bubbleColor;

    /// <summary>
    /// The object's frame, read from its transform once per drawing (each read walks up the
    /// parents): its position, right and up axes and scale.
    /// </summary>
    private readonly struct Frame(Transform t)
    {
        public readonly Vector2 Position = t.Position;
        public readonly Vector2 Right = t.Right;
        public readonly Vector2 Up = t.Up;
        public readonly Vector2 LossyScale = t.LossyScale;

        /// <summary>A point of the frame: x along its right axis, y along its up axis, both scaled.</summary>
        public Vector2 At(float x, float y) => Position + Right * (x * LossyScale.X) + Up * (y * LossyScale.Y);

        public float Scale => MathF.Abs(LossyScale.X);
    }

    private static Vector2 At(in Frame f, float x, float y) => f.At(x, y);

    private static void Ellipse(DrawContext ctx, in Frame f, float cx, float cy, float rx, float ry, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            points[i] = At(f, cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        ctx.ConvexPolygon(points, color);
    }

    private static void Triangle(DrawContext ctx, in Frame f, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> points = [At(f, a.X, a.Y), At(f, b.X, b.Y), At(f, c.X, c.Y)];
        ctx.Triangles(points, color);
    }

    private static void Dot(DrawContext ctx, in Frame f, float x, float y, float r, Color color)
        => ctx.Circle(At(f, x, y), r * f.Scale, color);

    private static void Stroke(DrawContext ctx, in Frame f, float x0, float y0, float x1, float y1, float width, Color color)
        => ctx.Line(At(f, x0, y0), At(f, x1, y1), width * f.Scale, color);

    /// <summary>A dark halo behind an enemy, in the playfield's background colour, so it stands out from the light.</summary>
    public static Action<DrawContext, Transform, Color> Halo(float radius) => (ctx, t, tint) =>
    {
        var f = new Frame(t);
        ctx.Circle(f.Position, radius * f.Scale, tint.WithAlpha(0.55f));
    };

    /// <summary>The walker: an angler with a glowing lure, its head along its up axis (toward the lens).</summary>
    public static void Walker(DrawContext ctx, Transform t, Color tint)
    {
        var f = new Frame(t);
        float swish = MathF.Sin(Time.ScaledTime * 9f) * 0.12f;
        var dark = tint * new Color(0.55f, 0.55f, 0.6f, 1f);
        Triangle(ctx, f, new(0f, -0.45f), new(-0.45f + swish, -1.05f), new(0.45f + swish, -1.05f), dark);
        Ellipse(ctx, f, 0f, 0f, 0.52f, 0.68f, tint);
        Ellipse(ctx, f, 0f, -0.1f, 0.32f, 0.42f, Color.Lerp(tint, Color.White, 0.25f));
        Triangle(ctx, f, new(0.45f, -0.05f), new(0.85f, -0.35f + swish), new(0.5f, -0.35f), dark);
        Triangle(ctx, f, new(-0.45f, -0.05f), new(-0.85f, -0.35f - swish), new(-0.5f, -0.35f), dark);
        // Jaw with teeth at the front.
        Ellipse(ctx, f, 0f, 0.5f, 0.34f, 0.14f, Pupil);
        for (int i = -2; i <= 2; i++) Triangle(ctx, f, new(i * 0.11f - 0.04f, 0.6f), new(i * 0.11f + 0.04f, 0.6f), new(i * 0.11f, 0.48f), Eye);
        Dot(ctx, f, -0.22f, 0.28f, 0.11f, Eye);
        Dot(ctx, f, 0.22f, 0.28f, 0.11f, Eye);
        Dot(ctx, f, -0.22f, 0.3f, 0.05f, Pupil);
        Dot(ctx, f, 0.22f, 0.3f, 0.05f, Pupil);
        // The lure on its stalk, bobbing ahead of the mouth.
        float bob = MathF.Sin(Time.ScaledTime * 4f) * 0.08f;
        Stroke(ctx, f, 0f, 0.62f, 0.05f, 0.95f, 0.05f, dark);
        Stroke(ctx, f, 0.05f, 0.95f, 0.28f, 1.12f + bob, 0.05f, dark);
        Dot(ctx, f, 0.28f, 1.12f + bob, 0.2f, Lure.WithAlpha(0.3f));
        Dot(ctx, f, 0.28f, 1.12f + bob, 0.1f, Lure);
    }

    /// <summary>The jellyfish: a translucent bell with trailing, waving tentacles.</summary>
    public static void Jellyfish(DrawContext ctx, Transform t, Color tint)
    {
        var f = new Frame(t);
        var soft = Color.Lerp(tint, Color.White, 0.45f);
        float pulse = 1f + MathF.Sin(Time.ScaledTime * 3f + f.Position.X) * 0.06f;
        for (int k = 0; k < 5; k++)
        {
            float x0 = -0.45f + k * 0.225f;
            var prev = At(f, x0, -0.05f);
            for (int s = 1; s <= 8; s++)
            {
                float y = -0.05f - s * 0.2f;
                float x = x0 + MathF.Sin(Time.ScaledTime * 3f + s * 0.7f + k) * 0.08f * s / 4f;
                var next = At(f, x, y);
                ctx.Line(prev, next, 0.05f * f.Scale, soft.WithAlpha(0.55f - s * 0.05f));
                prev = next;
            }
        }
        Span<Vector2> bell = stackalloc Vector2[Segments / 2 + 1];
        for (int i = 0; i <= Segments / 2; i++)
        {
            float a = i * MathF.PI / (Segments / 2);
            bell[i] = At(f, MathF.Cos(a) * 0.7f * pulse, MathF.Sin(a) * 0.6f / pulse);
        }
        ctx.ConvexPolygon(bell, soft.WithAlpha(0.45f));
        Ellipse(ctx, f, 0f, 0.18f, 0.4f * pulse, 0.28f, soft.WithAlpha(0.35f));
        Ellipse(ctx, f, 0f, 0f, 0.7f * pulse, 0.08f, soft.WithAlpha(0.6f));
        Dot(ctx, f, -0.2f, 0.32f, 0.07f, Eye.WithAlpha(0.7f));
    }

    /// <summary>The body's radius: it swells from 0.9 to 2.9 over the taps, as its collider grows from 1.2 to 3.7.</summary>
    public static float PufferRadius(ObstacleFish fish) => 0.9f + 2f * fish.Swelling;

    /// <summary>The puffer fish: a round spiky body that swells with every tap.</summary>
    public static Action<DrawContext, Transform, Color> Puffer(ObstacleFish fish) => (ctx, t, tint) =>
    {
        var f = new Frame(t);
        float r = PufferRadius(fish);
        var dark = tint * new Color(0.6f, 0.6f, 0.6f, 1f);
        float swish = MathF.Sin(Time.ScaledTime * 8f) * 0.1f;
        Triangle(ctx, f, new(r * 0.8f, 0f), new(r + 0.5f, 0.35f + swish), new(r + 0.5f, -0.35f + swish), dark);
        const int spikes = 14;
        for (int i = 0; i < spikes; i++)
        {
            float a = i * MathF.Tau / spikes;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-d.Y, d.X) * 0.1f;
            Triangle(ctx, f, d * (r - 0.05f) + side, d * (r - 0.05f) - side, d * (r + 0.28f), dark);
        }
        Ellipse(ctx, f, 0f, 0f, r, r, tint);
        Ellipse(ctx, f, -0.05f, -r * 0.35f, r * 0.7f, r * 0.45f, Color.Lerp(tint, Color.White, 0.35f));
        Dot(ctx, f, -r * 0.45f, r * 0.3f, 0.16f, Eye);
        Dot(ctx, f, -r * 0.5f, r * 0.3f, 0.08f, Pupil);
        Ellipse(ctx, f, -r * 0.92f, -0.05f, 0.1f, 0.07f, Pupil);
    };

    /// <summary>The torpedo: a capsule nose-first along its up axis, fins, a spinning propeller and a wake of bubbles.</summary>
    public static void Torpedo(DrawContext ctx, Transform t, Color tint)
    {
        var f = new Frame(t);
        for (int i = 0; i < 6; i++)
        {
            float phase = (Time.ScaledTime * 2.5f + i / 6f) % 1f;
            float y = -0.75f - phase * 1.6f;
            float x = MathF.Sin(i * 2.3f + Time.ScaledTime * 5f) * 0.12f * phase;
            Dot(ctx, f, x, y, 0.05f + 0.1f * phase, Bubble.WithAlpha(0.6f * (1f - phase)));
        }
        Span<Vector2> body = stackalloc Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            float x = MathF.Cos(a) * 0.22f;
            float y = MathF.Sin(a) > 0f ? 0.25f + MathF.Sin(a) * 0.35f : -0.5f + MathF.Sin(a) * 0.08f;
            body[i] = At(f, x, y);
        }
        ctx.ConvexPolygon(body, Metal);
        Ellipse(ctx, f, 0f, 0.42f, 0.16f, 0.18f, tint);
        Stroke(ctx, f, -0.22f, 0.05f, 0.22f, 0.05f, 0.06f, tint);
        Triangle(ctx, f, new(-0.2f, -0.3f), new(-0.42f, -0.62f), new(-0.2f, -0.55f), MetalDark);
        Triangle(ctx, f, new(0.2f, -0.3f), new(0.42f, -0.62f), new(0.2f, -0.55f), MetalDark);
        float spin = MathF.Sin(Time.ScaledTime * 40f) * 0.25f;
        Stroke(ctx, f, -spin, -0.64f, spin, -0.64f, 0.07f, MetalDark);
        Dot(ctx, f, 0f, -0.6f, 0.05f, Lure);
    }

    /// <summary>The tutorial target: concentric rings with its health bar beneath.</summary>
    public static Action<DrawContext, Transform, Color> TargetRings(Image bar) => (ctx, t, tint) =>
    {
        var f = new Frame(t);
        float s = f.Scale;
        var p = f.Position;
        ctx.Circle(p, 0.8f * s, tint);
        ctx.Circle(p, 0.62f * s, Eye);
        ctx.Circle(p, 0.46f * s, tint);
        ctx.Circle(p, 0.3f * s, Eye);
        ctx.Circle(p, 0.15f * s, tint);
        var left = p + new Vector2(-0.8f, -1.15f) * s;
        var right = p + new Vector2(0.8f, -1.15f) * s;
        ctx.Line(left, right, 0.18f * s, Pupil.WithAlpha(0.8f));
        float fill = bar.FillAmount;
        if (fill > 0f) ctx.Line(left, left + (right - left) * fill, 0.12f * s, Lure);
    };

    /// <summary>The submarine: hull, conning tower with periscope, lit portholes and a propeller at the stern (it faces left).</summary>
    public static void Submarine(DrawContext ctx, Transform t, Color tint)
    {
        var f = new Frame(t);
        float spin = MathF.Sin(Time.ScaledTime * 25f) * 0.55f;
        Stroke(ctx, f, 2.65f, -spin, 2.65f, spin, 0.16f, MetalDark);
        Dot(ctx, f, 2.6f, 0f, 0.12f, Metal);
        Triangle(ctx, f, new(1.9f, 0.15f), new(2.5f, 0.75f), new(2.45f, 0.1f), MetalDark);
        Triangle(ctx, f, new(1.9f, -0.15f), new(2.5f, -0.75f), new(2.45f, -0.1f), MetalDark);
        var shade = tint * new Color(0.55f, 0.55f, 0.6f, 1f);
        Span<Vector2> towerRim = [At(f, -0.78f, 0.4f), At(f, 0.63f, 0.4f), At(f, 0.41f, 1.32f), At(f, -0.51f, 1.32f)];
        ctx.ConvexPolygon(towerRim, Hull);
        Span<Vector2> tower = [At(f, -0.7f, 0.45f), At(f, 0.55f, 0.45f), At(f, 0.35f, 1.25f), At(f, -0.45f, 1.25f)];
        ctx.ConvexPolygon(tower, shade);
        Dot(ctx, f, -0.1f, 0.95f, 0.1f, Porthole);
        Stroke(ctx, f, -0.2f, 1.25f, -0.2f, 1.8f, 0.07f, MetalDark);
        Stroke(ctx, f, -0.2f, 1.8f, -0.5f, 1.8f, 0.07f, MetalDark);
        Ellipse(ctx, f, 0f, 0f, 2.5f, 0.78f, Hull);
        Ellipse(ctx, f, 0f, -0.08f, 2.35f, 0.62f, tint * new Color(0.75f, 0.75f, 0.8f, 1f));
        Ellipse(ctx, f, -0.1f, 0.25f, 1.9f, 0.18f, Color.Lerp(tint, Color.White, 0.3f));
        for (int i = 0; i < 4; i++)
        {
            float x = -1.35f + i * 0.8f;
            Dot(ctx, f, x, -0.12f, 0.2f, MetalDark);
            Dot(ctx, f, x, -0.12f, 0.14f, Porthole);
            Dot(ctx, f, x, -0.12f, 0.3f, Porthole.WithAlpha(0.15f));
        }
        // A searchlight at the bow.
        Dot(ctx, f, -2.45f, 0.05f, 0.14f, Lure);
        Dot(ctx, f, -2.45f, 0.05f, 0.32f, Lure.WithAlpha(0.2f));
    }
}
