/*
 * Supplies the host, managers, lenses, rays, enemies and boxes that the optics tests assemble by
 * hand instead of loading a scene. A test creates the host first, calls Boot for the manager
 * objects, then makes its pieces and steps the host before tracing. The two subclasses replace
 * behaviour that would get in the way or open protected members to the tests.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Rendering;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Light;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;

namespace Deeplight.Game.Tests.Optics;

/// <summary>A lens outline that keeps still: its centre and handle radius without the spline, so the tests set the collider themselves.</summary>
public sealed class TestLensShape : LensShape
{
    protected override void Start() { }

    protected override void Update() { }
}

/// <summary>A light-vulnerable test enemy that walks to its target and counts the light it is given.</summary>
public sealed class TestEnemy : EnemyDamagedBase
{
    /// <summary>
    /// One entry per call, in order, so the count gives the number of hits and the values their
    /// intensities.
    /// </summary>
    public readonly List<float> exposures = [];
    public int damageActions;

    public float Health { get => currentHealth; set => currentHealth = value; }
    public Vector2 Target => targetPosition;

    public override void Initialize(Vector2 target)
    {
        // The target is stored before the base set-up runs, so it is already in place for anything
        // that set-up triggers.
        targetPosition = target;
        Initialize();
    }

    public override void AddLightExposure(float intensity)
    {
        // Recorded before the base call, so an exposure that kills the enemy is still counted.
        exposures.Add(intensity);
        base.AddLightExposure(intensity);
    }

    public void Damage(float damage) => TakeDamage(damage);

    public void Kill() => Die();

    protected override void OnDamageAction() => damageActions++;

    protected override void UpdateMovement()
    {
        var to = MathUtil.Normalize(targetPosition - Transform.Position);
        // Needs a body: an enemy from MakeEnemy has one only with withBody set to true, and moving
        // without it throws. The speed is the same at any distance, as the direction is
        // normalised.
        enemyRigidbody!.LinearVelocity = to * moveSpeed;
    }
}

/// <summary>Builds the pieces the optics, enemy and lens-health tests share.</summary>
public static class OpticsFixture
{
    /// <summary>
    /// At the default 0.05 s a frame, Step(2) advances 0.1 s and Step(20) one second.
    /// </summary>
    public static TestHost Host(float frameSeconds = 0.05f) => GameTestHost.Create(frameSeconds);

    /// <summary>The state holder with a fresh tuning asset, and the palette service.</summary>
    public static GameDataConfig Boot(Action<GameDataConfig>? tune = null)
    {
        // The index is set before tune runs, so a test can override it. The expected refraction
        // angles assume 1.5.
        var config = new GameDataConfig { lensRefractionIndex = 1.5f };
        tune?.Invoke(config);
        new GameObject("GameManager").AddComponent<GameManager>(m => m.originalConfig = config);
        new GameObject("ColorPaletteManager").AddComponent<ColorPaletteManager>(m => m.palettes = [new ColorPaletteManager.ColorPalette()]);
        AudioContent.CreateAudioService();
        return config;
    }

    /// <summary>A lens object at a position, its outline given in its local space (closed by repeating the first point).</summary>
    public static LensPhysics MakeLens(Vector2 position, Vector2[] outline, bool smooth = true, bool withShape = true, float rotation = 0f)
    {
        var go = new GameObject("Lens") { Tag = Tags.Lens, Layer = Layers.Lens };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        // An edge collider is an open chain, so the first point is added again at the end: four
        // corners become five points. The outline must hold at least one point.
        go.AddComponent<EdgeCollider2D>(e => e.SetPoints([.. outline, outline[0]]));
        if (withShape) go.AddComponent<TestLensShape>();
        // Added last, when the collider and the optional shape are already on the object.
        return go.AddComponent<LensPhysics>(l => l.useSmoothNormals = smooth);
    }

    /// <summary>
    /// Makes a ray straight from the template, outside any pool. With maxBounces at 0 it casts
    /// nothing and its path is only the start point.
    /// </summary>
    public static LightRay MakeRay(int maxBounces = 10)
    {
        var go = EngineObject.Instantiate(LightContent.RayTemplate);
        var ray = go.GetComponent<LightRay>()!;
        ray.maxBounces = maxBounces;
        return ray;
    }

    public static TestEnemy MakeEnemy(Vector2 position, float radius = 0.5f, float health = 10f, bool withBody = false)
    {
        var go = new GameObject("Enemy") { Tag = Tags.Enemy, Layer = Layers.Enemy };
        go.Transform.Position = position;
        var collider = go.AddComponent<CircleCollider2D>(c => { c.Radius = radius; c.IsTrigger = true; });
        var body = withBody ? go.AddComponent<Rigidbody2D>() : null;
        var sprite = go.AddComponent<ShapeRenderer>();
        var back = go.AddComponent<ShapeRenderer>();
        return go.AddComponent<TestEnemy>(e =>
        {
            e.maxHealth = health;
            // The references are wired here by hand; the body stays null unless asked for.
            e.enemyCollider = collider;
            e.enemyRigidbody = body;
            e.spriteRenderer = sprite;
            e.backRenderer = back;
        });
    }

    public static GameObject MakeBox(Vector2 position, Vector2 size, string tag = "Untagged")
    {
        // The layer is Obstacle whatever the tag, so a test that poses the box as a lens or enemy
        // must change the layer itself.
        var go = new GameObject("Box") { Tag = tag, Layer = Layers.Obstacle };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>(b => b.Size = size);
        return go;
    }

    /// <summary>
    /// Measures straight-line distance rather than each axis, and a distance equal to the tolerance
    /// passes.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
