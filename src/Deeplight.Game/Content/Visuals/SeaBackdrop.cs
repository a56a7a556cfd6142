namespace Deeplight.Game.Content.Visuals;

/// <summary>
/// The underwater playfield behind everything: light falling from the surface, a darkening
/// water column, a silhouetted seabed with weed, and slow bubbles. Pure drawing, no logic.
/// The water and the seabed reach past whatever the camera shows, so a window of any shape is
/// filled; the shafts, bubbles and weed keep to the designed width.
/// </summary>
public static class SeaBackdrop
{
    public static GameObject Create(float halfWidth = 16f, float halfHeight = 7f)
    {
        var go = new GameObject("Backdrop");
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Custom;
            r.SortingOrder = SortingOrders.Backdrop;
            r.Color = Color.White;
            var seabed = SeabedOutline(SeabedHalfWidth, halfHeight);
            var quad = new Vector2[4];
            r.Drawing = (ctx, _, _) => Draw(ctx, halfWidth, halfHeight, seabed, quad);
        });
        return go;
    }

    /// <summary>Wide enough for a window nine times as wide as it is tall.</summary>
    private const float SeabedHalfWidth = 64f;

    private static readonly Color Deep = Palettes.Scenery.seaDeepColor;
    private static readonly Color SurfaceGlow = Palettes.Scenery.seaSurfaceGlowColor;
    private static readonly Color Shaft = Palettes.Scenery.lightShaftColor;
    private static readonly Color Seabed = Palettes.Scenery.seabedColor;
    private static readonly Color Weed = Palettes.Scenery.weedColor;
    private static readonly Color Bubble = Palettes.Scenery.backdropBubbleColor;

    private static void Draw(DrawContext ctx, float hw, float hh, Vector2[] seabed, Vector2[] quad)
    {
        // Water column: bands from the glow at the surface to the deep, as wide as the view, with
        // the surface colour above the designed height and the deep below it.
        var view = Camera.Main is { } camera ? camera.HalfExtents + new Vector2(1f, 1f) : new Vector2(hw, hh);
        float left = -MathF.Max(hw, view.X), right = MathF.Max(hw, view.X);
        float above = MathF.Max(hh, view.Y), below = -MathF.Max(hh, view.Y);
        Band(ctx, quad, left, right, above, hh, SurfaceGlow);
        const int bands = 48;
        for (int i = 0; i < bands; i++)
        {
            float top = hh - 2f * hh * i / bands;
            float bottom = hh - 2f * hh * (i + 1) / bands;
            Band(ctx, quad, left, right, top, bottom, Color.Lerp(SurfaceGlow, Deep, (i + 0.5f) / bands));
        }
        Band(ctx, quad, left, right, -hh, below, Deep);

        // Light shafts from the surface, swaying slowly and fading with depth.
        float t = Time.UnscaledTime;
        const int shaftSteps = 6;
        for (int i = 0; i < 5; i++)
        {
            float x = -hw + (i + 0.5f) * 2f * hw / 5f + MathF.Sin(t * 0.2f + i * 1.7f) * 0.8f;
            float w = 0.6f + 0.3f * MathF.Sin(i * 2.3f);
            float alpha = 0.07f + 0.03f * MathF.Sin(t * 0.5f + i);
            float length = hh * 1.5f;
            for (int k = 0; k < shaftSteps; k++)
            {
                float f0 = (float)k / shaftSteps, f1 = (float)(k + 1) / shaftSteps;
                float y0 = hh - length * f0, y1 = hh - length * f1;
                float l0 = x + 2f * f0, l1 = x + 2f * f1;
                float w0 = w * (1f + 2f * f0), w1 = w * (1f + 2f * f1);
                quad[0] = new(l0 - w0, y0); quad[1] = new(l0 + w0, y0); quad[2] = new(l1 + w1, y1); quad[3] = new(l1 - w1, y1);
                ctx.ConvexPolygon(quad, Shaft.WithAlpha(alpha * (1f - f0)));
            }
        }

        // Rising bubbles.
        for (int i = 0; i < 24; i++)
        {
            float seed = i * 12.9898f;
            float x = -hw + (MathF.Abs(MathF.Sin(seed) * 43758.547f) % 1f) * 2f * hw;
            float speed = 0.3f + (i % 5) * 0.12f;
            float y = -hh + ((t * speed + i * 0.71f) % 1f) * 2f * hh;
            float r = 0.04f + (i % 4) * 0.025f;
            ctx.Circle(new Vector2(x + MathF.Sin(t + i) * 0.15f, y), r, Bubble);
        }

        // Weed swaying over the seabed.
        for (int i = 0; i < 18; i++)
        {
            float x = -hw + (i + 0.3f) * 2f * hw / 18f;
            float h = 0.9f + (i * 37 % 7) * 0.22f;
            var previous = new Vector2(x, -hh + 0.4f);
            for (int k = 1; k <= 4; k++)
            {
                float f = k / 4f;
                var next = new Vector2(x + MathF.Sin(t * 0.8f + i + f * 2f) * 0.3f * f, -hh + 0.4f + h * f);
                ctx.Line(previous, next, 0.14f * (1.1f - f * 0.6f), Weed, Weed);
                previous = next;
            }
        }
        ctx.Triangles(seabed, Seabed);
    }

    private static void Band(DrawContext ctx, Vector2[] quad, float left, float right, float top, float bottom, Color color)
    {
        if (top <= bottom) return;
        quad[0] = new(left, bottom); quad[1] = new(right, bottom); quad[2] = new(right, top); quad[3] = new(left, top);
        ctx.ConvexPolygon(quad, color);
    }

    private static Vector2[] SeabedOutline(float hw, float hh)
    {
        const int steps = 160;
        var tris = new List<Vector2>();
        float Height(float x) => -hh + 0.55f + 0.25f * MathF.Sin(x * 0.7f) + 0.15f * MathF.Sin(x * 1.9f + 1f);
        for (int i = 0; i < steps; i++)
        {
            float x0 = -hw + 2f * hw * i / steps, x1 = -hw + 2f * hw * (i + 1) / steps;
            var a = new Vector2(x0, -hh - SeabedHalfWidth); var b = new Vector2(x1, -hh - SeabedHalfWidth);
            var c = new Vector2(x1, Height(x1)); var d = new Vector2(x0, Height(x0));
            tris.AddRange([a, b, c, a, c, d]);
        }
        return tris.ToArray();
    }
}
