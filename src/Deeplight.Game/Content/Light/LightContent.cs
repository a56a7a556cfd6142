using Deeplight.Engine.Physics;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Light;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Content.Light;

/// <summary>The light of a game scene: the source with its pool of rays, the ray template, the lens's optics and health.</summary>
public static class LightContent
{
    public static readonly Vector2 SourcePosition = new(-9f, 0f);
    public const int PoolSize = 100;
    public const float UpdateInterval = 0.1f;

    /// <summary>Each ray's line alone is faint: a fan lays many over each other and brightens where the lens gathers them.</summary>
    public const float LineAlpha = 0.45f;

    /// <summary>One ray: its tracer, casting against enemies, the lens and obstacles, and its line with a glow beneath.</summary>
    public static Template RayTemplate { get; } = new("LightRay", BuildRay);

    private static GameObject BuildRay()
    {
        var go = new GameObject("LightRay");
        go.AddComponent<LineRenderer>(l =>
        {
            l.UseWorldSpace = true;
            l.MaterialColor = new Color(1f, 1f, 1f, LineAlpha);
            l.SortingOrder = SortingOrders.Light + 1;
        });
        go.AddComponent<LightRayGlow>(g => g.SortingOrder = SortingOrders.Light);
        go.AddComponent<LightRay>(r =>
        {
            r.maxBounces = 10;
            r.enemyLayer = Layers.Mask(Layers.Enemy);
            r.lensLayer = Layers.Mask(Layers.Lens);
            r.obstacleLayer = Layers.Mask(Layers.Obstacle);
            r.step = 0.01f;
            r.rayStartOffset = 0.1f;
            r.lightWidth = 0.04f;
        });
        return go;
    }

    /// <summary>The light source left of the lens, pointing right, with its pool of rays under "LightRays".</summary>
    public static GameObject CreateLightSource()
    {
        new GameObject("LightRays");
        var go = new GameObject("LightSource");
        go.Transform.Position = SourcePosition;
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Custom;
            r.SortingOrder = SortingOrders.Light + 2;
            r.Drawing = DrawLamp;
        });
        go.AddComponent<LightSource>(s =>
        {
            s.lightRayTemplate = RayTemplate;
            s.updateInterval = UpdateInterval;
        });
        go.AddComponent<LightRayPool>(p =>
        {
            p.lightRayTemplate = RayTemplate;
            p.poolSize = PoolSize;
        });
        return go;
    }

    /// <summary>A lantern: a dark housing open to the right around a glowing bulb.</summary>
    private static void DrawLamp(DrawContext ctx, Transform t, Color _)
    {
        var glow = ColorPaletteManager.Instance?.CurrentPalette?.lightRayColor ?? Color.White;
        var p = t.Position;
        var right = t.Right;
        var up = t.Up;
        Span<Vector2> housing =
        [
            p - right * 0.7f - up * 0.45f,
            p + right * 0.1f - up * 0.55f,
            p + right * 0.1f + up * 0.55f,
            p - right * 0.7f + up * 0.45f,
        ];
        ctx.ConvexPolygon(housing, Palettes.Scenery.lightHousingColor);
        ctx.Circle(p + right * 0.1f, 0.6f, glow.WithAlpha(0.18f));
        ctx.Circle(p + right * 0.1f, 0.38f, glow.WithAlpha(0.45f));
        ctx.Circle(p + right * 0.1f, 0.22f, glow);
    }

    /// <summary>The lens's health for the scene.</summary>
    public static GameObject CreateLensHealth()
    {
        var go = new GameObject("LensDamageSystem");
        go.AddComponent<LensDamageSystem>();
        return go;
    }

    /// <summary>The lens health bar in the heads-up band, under the timer: a slider the player cannot drag.</summary>
    public static GameObject CreateHealthBar(Transform hud)
    {
        var bar = new GameObject("HealthBar", hud);
        bar.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0f), new Vector2(560f, 28f), new Vector2(0f, 110f)));
        bar.AddComponent<Image>(i =>
        {
            i.Color = Palettes.Scenery.healthBarBackColor;
            i.CornerRadius = 14f;
            i.RaycastTarget = false;
        });
        var area = new GameObject("Fill Area", bar.Transform);
        area.AddComponent<RectTransform>(r => r.Stretch(5f, 5f, 5f, 5f));
        var fill = new GameObject("Fill", area.Transform);
        var fillRect = fill.AddComponent<RectTransform>(r => r.Stretch());
        fill.AddComponent<Image>(i =>
        {
            i.CornerRadius = 9f;
            i.RaycastTarget = false;
        });
        bar.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            s.MinValue = 0f;
            s.MaxValue = 1f;
            s.Interactable = false;
        });
        bar.AddComponent<HealthSlider>();
        return bar;
    }

    /// <summary>Gives a lens object its optics: the "Lens" tag and layer, and its physics beside its edge collider.</summary>
    public static LensPhysics AddLensOptics(GameObject lens)
    {
        lens.Tag = Tags.Lens;
        lens.Layer = Layers.Lens;
        if (lens.GetComponent<EdgeCollider2D>() == null) lens.AddComponent<EdgeCollider2D>();
        return lens.AddComponent<LensPhysics>(l =>
        {
            l.useSmoothNormals = true;
            l.normalSmoothing = 0.5f;
            l.isControlled = true;
        });
    }
}
