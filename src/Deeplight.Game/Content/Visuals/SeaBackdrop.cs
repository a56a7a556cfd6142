namespace Deeplight.Game.Content.Visuals;

/// <summary>
/// The underwater playfield behind everything: light falling from the surface, a darkening
/// water column, a silhouetted seabed with weed, and slow bubbles. Pure drawing, no logic.
/// </summary>
public static class SeaBackdrop
{
    public static GameObject Create(float halfWidth = 16f, float halfHeight = 7f)
    {
        var go = new GameObject("Backdrop");
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.shape = ShapeKind.Custom;
            r.sortingOrder = SortingOrders.Backdrop;
            r.color = Color.White;
            var seabed = SeabedOutline(halfWidth, halfHeight);
            var quad = new Vector2[4];
            r.drawing = (ctx, _, _) => Draw(ctx, halfWidth, halfHeight, seabed, quad);
        });
        return go;
    }

    private static readonly Color Deep = Color.FromHex("#04121C");
    private static readonly Color SurfaceGlow = Color.FromHex("#1B5F7A");
    private static readonly Color Shaft = Color.FromHex("#9FE8F255");
    private static readonly Color Seabed = Color.FromHex("#031017");
    private static readonly Color Weed = Color.FromHex("#0C3B3A");
    private static readonly Color Bubble = Color.FromHex("#BFEFFF40");

    private static void Draw(DrawContext ctx, float hw, float hh, Vector2[] seabed, Vector2[] quad)
    {
        // Water column: bands from the glow at the surface to the deep.
        const int bands = 14;
        for (int i = 0; i < bands; i++)
        {
            float top = hh - 2f * hh * i / bands;
            float bottom = hh - 2f * hh * (i + 1) / bands;
            var c = Color.Lerp(SurfaceGlow, Deep, (i + 0.5f) / bands);
            quad[0] = new(-hw, bottom); quad[1] = new(hw, bottom); quad[2] = new(hw, top); quad[3] = new(-hw, top);
            ctx.ConvexPolygon(quad, c);
        }

        // Light shafts from the surface, swaying slowly.
        float t = Time.unscaledTime;
        for (int i = 0; i < 5; i++)
        {
            float x = -hw + (i + 0.5f) * 2f * hw / 5f + MathF.Sin(t * 0.2f + i * 1.7f) * 0.8f;
            float w = 0.6f + 0.3f * MathF.Sin(i * 2.3f);
            quad[0] = new(x - w, hh); quad[1] = new(x + w, hh); quad[2] = new(x + w * 3f + 2f, -hh * 0.4f); quad[3] = new(x - w + 2f, -hh * 0.4f);
            ctx.ConvexPolygon(quad, Shaft.WithAlpha(0.06f + 0.03f * MathF.Sin(t * 0.5f + i)));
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

        // Weed and the seabed in front of the water.
        for (int i = 0; i < 18; i++)
        {
            float x = -hw + (i + 0.3f) * 2f * hw / 18f;
            float h = 0.9f + (i * 37 % 7) * 0.22f;
            float sway = MathF.Sin(t * 0.8f + i) * 0.25f;
            ctx.Line(new Vector2(x, -hh + 0.4f), new Vector2(x + sway, -hh + 0.4f + h), 0.12f, Weed, Weed.WithAlpha(0.4f));
        }
        ctx.Triangles(seabed, Seabed);
    }

    private static Vector2[] SeabedOutline(float hw, float hh)
    {
        const int steps = 48;
        var tris = new List<Vector2>();
        float Height(float x) => -hh + 0.55f + 0.25f * MathF.Sin(x * 0.7f) + 0.15f * MathF.Sin(x * 1.9f + 1f);
        for (int i = 0; i < steps; i++)
        {
            float x0 = -hw + 2f * hw * i / steps, x1 = -hw + 2f * hw * (i + 1) / steps;
            var a = new Vector2(x0, -hh - 1f); var b = new Vector2(x1, -hh - 1f);
            var c = new Vector2(x1, Height(x1)); var d = new Vector2(x0, Height(x0));
            tris.AddRange([a, b, c, a, c, d]);
        }
        return tris.ToArray();
    }
}
