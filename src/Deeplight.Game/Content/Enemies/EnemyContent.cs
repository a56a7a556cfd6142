using Deeplight.Engine.Audio;
using Deeplight.Engine.Physics;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Scripts.Enemy;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Content.Enemies;

/// <summary>The spawners of a game scene, and its boss with its manager.</summary>
public sealed record GameEnemies(
    EnemySpawner LeechSpawner,
    EnemySpawner MeduseSpawner,
    EnemySpawner PuffishSpawner,
    EnemySpawner TorpedaSpawner,
    SubmarineManager SubmarineManager);

/// <summary>
/// The enemies of the scenes: walkers from the right, jellyfish and puffer fish rising from
/// below to a removal zone above the screen, torpedoes beside the boss, and the submarine that
/// waits off screen to the right. The camera shows about ±12.4 by ±7 units.
/// </summary>
public static class EnemyContent
{
    public const string ContainerName = "Enemies";
    public const string TargetName = "EnemyTarget";
    public const string DestroyerName = "RemovalZone";

    // Below the middle of the light's fan, so that an untouched lens does not sink the boss on its own.
    public static readonly Vector2 SubmarineHidden = new(18f, -1.8f);
    public static readonly Vector2 SubmarineOnScreen = new(10f, -1.8f);
    public const float SubmarineBobbing = 0.4f;

    /// <summary>Everything of a game scene: container, target, removal zone, the four spawners and the boss.</summary>
    public static GameEnemies CreateGameEnemies()
    {
        CreateContainer();
        var target = CreateTarget();
        CreateRemovalZone();
        var leech = CreateSpawner("LeechSpawner", EnemyConfigs.Walker, target,
            [new(12.5f, 8f), new(13.5f, 5.5f), new(13.5f, -5.5f), new(12.5f, -8f)], lensDamageGrows: true);
        var meduse = CreateSpawner("MeduseSpawner", EnemyConfigs.Jellyfish, null,
            [new(-3f, -9f), new(1.5f, -9f), new(5f, -9f), new(8.5f, -9f)]);
        var puffish = CreateSpawner("PuffishSpawner", EnemyConfigs.PufferFish, null,
            [new(-1f, -9.5f), new(3.5f, -9.5f), new(7f, -9.5f)]);
        var torpeda = CreateSpawner("TorpedaSpawner", EnemyConfigs.Torpedo, target,
            [new(8f, -2.4f), new(10f, -2.6f), new(12f, -2.4f)]);
        var manager = CreateBoss();
        return new GameEnemies(leech, meduse, puffish, torpeda, manager);
    }

    /// <summary>The tutorial's enemies: three stationary targets, each on its own point.</summary>
    public static EnemySpawner CreateTutorialEnemies()
    {
        CreateContainer();
        var target = CreateTarget();
        return CreateSpawner("TargetSpawner", EnemyConfigs.Target, target,
            [new(6f, 3.5f), new(7.5f, 0f), new(6f, -3.5f)], spawnOriginal: true);
    }

    private static GameObject CreateContainer() => new(ContainerName);

    /// <summary>Where walkers and torpedoes head: the lens at the origin.</summary>
    private static Transform CreateTarget() => new GameObject(TargetName).Transform;

    /// <summary>A wide trigger above the top of the screen that removes what rises into it.</summary>
    public static GameObject CreateRemovalZone()
    {
        var go = new GameObject(DestroyerName) { Tag = Tags.Destroyer };
        go.Transform.Position = new Vector2(0f, 9.5f);
        go.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(40f, 2f);
            b.IsTrigger = true;
        });
        return go;
    }

    private static EnemySpawner CreateSpawner(string name, EnemyDataConfig config, Transform? target, Vector2[] points,
        bool spawnOriginal = false, bool lensDamageGrows = false)
    {
        var go = new GameObject(name);
        for (int i = 0; i < points.Length; i++)
            new GameObject($"SpawnPoint{i}", go.Transform).Transform.Position = points[i];
        var spawner = go.AddComponent<EnemySpawner>(s =>
        {
            s.originalConfig = config;
            s.targetPosition = target;
            s.spawnOriginal = spawnOriginal;
            s.parentObjectName = ContainerName;
        });
        if (lensDamageGrows) go.AddComponent<EnemyRuntimeUpgrade>();
        return spawner;
    }

    /// <summary>The boss, active at load so it binds and hides itself, and its manager holding the reference.</summary>
    public static SubmarineManager CreateBoss()
    {
        var go = new GameObject(SubmarineManager.SubmarineName) { Tag = Tags.Enemy, Layer = Layers.Enemy };
        go.Transform.Position = SubmarineHidden;
        var collider = go.AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(3.4f, 1.1f);
            b.IsTrigger = true;
        });
        var (sprite, halo) = EnemyTemplates.AddDrawing(go, EnemyDrawings.Submarine,
            (ctx, t, tint) => ctx.Circle(t.Position, 2.7f, tint.WithAlpha(0.3f)));
        go.AddComponent<AudioSource>();
        // Last, since it hides its object in its creation step.
        go.AddComponent<Submarine>(s =>
        {
            s.enemyCollider = collider;
            s.spriteRenderer = sprite;
            s.backRenderer = halo;
            s.offScreenStartPosition = SubmarineHidden;
            s.onScreenTargetPosition = SubmarineOnScreen;
            s.movementAmplitude = SubmarineBobbing;
            s.appearSound = GameSounds.Get(SoundType.EnemyAttack);
            s.deathSound = GameSounds.Get(SoundType.TorpedaDeath);
        });
        var manager = new GameObject("SubmarineManager").AddComponent<SubmarineManager>(m =>
        {
            m.submarine = go;
            m.submarineConfig = EnemyConfigs.Submarine;
        });
        return manager;
    }
}
