using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Physics;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Light;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Light;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;

namespace Deeplight.Benchmarks;

/// <summary>
/// A playfield for measuring one rebuild of the ray fan: the light source left of a lens of
/// many facets, enemy circles to the right. In the stress variant every ray is made to spend
/// all its casts: the circles mirror instead of taking light, inside a box of mirror walls.
/// </summary>
public static class LightFanScene
{
    public const string Name = "LightFan";

    public sealed class BenchEnemy : EnemyDamagedBase { }

    /// <summary>The lens's outline data without its spline, so the benchmark sets the facets itself.</summary>
    public sealed class LensOutline : LensShape
    {
        protected override void Start() { }

        protected override void Update() { }
    }

    public static void Register(Runtime runtime, int rays, int facets, int circles, bool stress)
        => runtime.RegisterScene(Name, () => Build(rays, facets, circles, stress));

    private static void Build(int rays, int facets, int circles, bool stress)
    {
        var config = new GameDataConfig { rayCount = rays, raySpreadAngle = stress ? 60f : 20f, lensRefractionIndex = 1.4f };
        new GameObject("GameManager").AddComponent<GameManager>(m => m.originalConfig = config);
        new GameObject("ColorPaletteManager").AddComponent<ColorPaletteManager>(m => m.palettes = [Palettes.Abyss()]);

        var lens = new GameObject("Lens");
        var outline = new Vector2[facets + 1];
        for (int i = 0; i < facets; i++)
        {
            float a = MathF.Tau * i / facets;
            outline[i] = new Vector2(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 2.2f);
        }
        outline[facets] = outline[0];
        lens.AddComponent<EdgeCollider2D>(e => e.SetPoints(outline));
        lens.AddComponent<LensOutline>();
        LightContent.AddLensOptics(lens);

        var rng = new Random(7);
        for (int i = 0; i < circles; i++)
        {
            var go = new GameObject("Enemy") { Layer = Layers.Enemy, Tag = stress ? "Untagged" : Tags.Enemy };
            go.Transform.Position = new Vector2(3f + (float)rng.NextDouble() * 8f, -5f + (float)rng.NextDouble() * 10f);
            var collider = go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
            if (!stress) go.AddComponent<BenchEnemy>(e => { e.maxHealth = 1e9f; e.enemyCollider = collider; e.backRenderer = go.AddComponent<Deeplight.Engine.Rendering.ShapeRenderer>(); });
        }
        if (stress)
        {
            Wall(new Vector2(0, 7.5f), new Vector2(30, 1));
            Wall(new Vector2(0, -7.5f), new Vector2(30, 1));
            Wall(new Vector2(-13.5f, 0), new Vector2(1, 16));
            Wall(new Vector2(13.5f, 0), new Vector2(1, 16));
        }

        var source = LightContent.CreateLightSource();
        source.GetComponent<LightSource>()!.updateInterval = 1e6f;   // the benchmark rebuilds by hand
    }

    private static void Wall(Vector2 position, Vector2 size)
    {
        var go = new GameObject("Mirror") { Layer = Layers.Obstacle };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider2D>(b => b.Size = size);
    }
}
