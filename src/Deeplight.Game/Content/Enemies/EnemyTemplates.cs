using Deeplight.Engine.Animation;
using Deeplight.Engine.Physics;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Enemy;

namespace Deeplight.Game.Content.Enemies;

/// <summary>
/// One template per enemy kind: the kind's component on a body that moves it, a trigger
/// collider on the enemy layer, its drawing with a dark halo behind, and a death animation
/// whose length is the death wait.
/// </summary>
public static class EnemyTemplates
{
    public const string SwimState = "Swim";
    public const string DyingState = "Dying";
    public const float DeathSeconds = 0.45f;

    /// <summary>The halo's colour until the palette's background replaces it (the jellyfish keeps it).</summary>
    public static readonly Color HaloColor = Palettes.Abyss().backgroundColor;

    public static Template Walker { get; } = new("Leech", () => Build<Enemy>("Leech", Tags.Enemy, 0.6f, EnemyDrawings.Walker, 1.1f, animated: true));

    public static Template Jellyfish { get; } = new("Meduse", () => Build<Meduse>("Meduse", Tags.Obstacle, 0.65f, EnemyDrawings.Jellyfish, 0.9f, animated: false));

    public static Template Torpedo { get; } = new("Torpeda", BuildTorpedo);

    public static Template PufferFish { get; } = new("ObstacleFish", BuildPufferFish);

    public static Template TutorialTarget { get; } = new("Target", BuildTarget);

    /// <summary>
    /// Swimming until "Die", then a short shrink (or swell, for what pops). The death wait is the
    /// length of the state the enemy dies in, so the swim loop is as long as the dying.
    /// </summary>
    private static AnimatorController DeathAnimation(bool pop) => new AnimatorController()
        .AddState(SwimState, DeathSeconds, loop: true)
        .AddState(DyingState, DeathSeconds, apply: (go, p) =>
        {
            float s = pop ? 1f + 0.6f * p : 1f - 0.85f * p;
            go.Transform.LocalScale = new Vector2(s, s);
        })
        .AddTriggerTransition(SwimState, DyingState, EnemyBase.DieTrigger);

    private static GameObject Build<T>(string name, string tag, float radius, Action<DrawContext, Transform, Color> drawing, float haloRadius, bool animated)
        where T : EnemyBase, new()
    {
        var go = Body(name, tag, radius, drawing, haloRadius, out var collider, out var sprite, out var halo);
        var body = go.AddComponent<Rigidbody2D>();
        if (animated) go.AddComponent<Animator>(a => a.Controller = DeathAnimation(pop: false));
        go.AddComponent<T>(e => Wire(e, collider, body, sprite, halo));
        return go;
    }

    private static GameObject Body(string name, string tag, float radius, Action<DrawContext, Transform, Color>? drawing, float haloRadius,
        out CircleCollider2D collider, out ShapeRenderer sprite, out ShapeRenderer halo)
    {
        var go = new GameObject(name) { Tag = tag, Layer = Layers.Enemy };
        collider = go.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
        (sprite, halo) = AddDrawing(go, drawing, EnemyDrawings.Halo(haloRadius));
        return go;
    }

    /// <summary>An enemy's drawing with its halo behind it; the enemy tints the one and gives the other the background colour.</summary>
    internal static (ShapeRenderer sprite, ShapeRenderer halo) AddDrawing(GameObject go, Action<DrawContext, Transform, Color>? drawing,
        Action<DrawContext, Transform, Color> haloDrawing)
    {
        var halo = go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Custom;
            r.SortingOrder = SortingOrders.Enemies - 1;
            r.Color = HaloColor;
            r.Drawing = haloDrawing;
        });
        var sprite = go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Custom;
            r.SortingOrder = SortingOrders.Enemies;
            r.Drawing = drawing;
        });
        return (sprite, halo);
    }

    private static void Wire(EnemyBase e, Collider2D collider, Rigidbody2D? body, ShapeRenderer sprite, ShapeRenderer halo)
    {
        e.enemyCollider = collider;
        e.enemyRigidbody = body;
        e.spriteRenderer = sprite;
        e.backRenderer = halo;
    }

    /// <summary>
    /// Homes hard enough that its turning circle (speed / homing) stays inside the stop distance
    /// (2.6) up to a speed of 13, more than twenty bosses on; a wider circle lets it orbit the lens for good.
    /// </summary>
    public const float TorpedoHoming = 6f;

    private static GameObject BuildTorpedo()
    {
        var go = Build<Torpeda>("Torpeda", Tags.Enemy, 0.4f, EnemyDrawings.Torpedo, 0.8f, animated: true);
        go.GetComponent<Torpeda>()!.HomingStrength = TorpedoHoming;
        return go;
    }

    private static GameObject BuildPufferFish()
    {
        var go = Body("ObstacleFish", Tags.Obstacle, 1.2f, null, 1.3f, out var collider, out var sprite, out var halo);
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<Animator>(a => a.Controller = DeathAnimation(pop: true));
        var fish = go.AddComponent<ObstacleFish>(e => Wire(e, collider, body, sprite, halo));
        sprite.Drawing = EnemyDrawings.Puffer(fish);
        halo.Drawing = (ctx, t, tint) => ctx.Circle(t.Position, (EnemyDrawings.PufferRadius(fish) + 0.45f) * t.LossyScale.X, tint.WithAlpha(0.55f));
        return go;
    }

    private static GameObject BuildTarget()
    {
        var go = Body("Target", Tags.Enemy, 0.8f, null, 1.0f, out var collider, out var sprite, out var halo);
        var barObject = new GameObject("ProgressBar", go.Transform);
        var bar = barObject.AddComponent<Image>(i =>
        {
            i.Filled = true;
            i.FillMethod = FillMethod.Horizontal;
            i.RaycastTarget = false;
        });
        sprite.Drawing = EnemyDrawings.TargetRings(bar);
        go.AddComponent<Animator>(a => a.Controller = DeathAnimation(pop: true));
        go.AddComponent<Target>(e =>
        {
            Wire(e, collider, null, sprite, halo);
            e.progressBar = bar;
        });
        return go;
    }
}
