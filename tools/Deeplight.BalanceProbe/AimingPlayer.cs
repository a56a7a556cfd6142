using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Lens;
using Deeplight.Game.Scripts.Light;

namespace Deeplight.BalanceProbe;

/// <summary>
/// A simple attentive player. Before the countdown ends it shapes the lens once and learns,
/// turn by turn, where the fan then goes (no enemy is out yet, so the fan meets only the lens).
/// In play it looks at the nearest threat every few frames and turns the lens, by dragging the
/// ring as a player does, to the angle that lays the most rays on it.
/// </summary>
public sealed class AimingPlayer : IProbePlayer
{
    public const float AngleStep = 5f;
    public const int ReactionFrames = 6;
    private const float RingRadius = 2.25f;
    private const int TapFrames = 4;
    private const int TapTouchId = 1;

    private readonly Vector2[] shape;
    private readonly List<Vector2[][]> fans = [];
    private LensShape? lens;
    private int frame;
    private int dragStage;
    private float dragFrom, dragTo;

    /// <summary>The lens outline the player drags into before the game starts: TOP, RIGHT, BOTTOM, LEFT.</summary>
    public AimingPlayer(Vector2[]? shape = null)
        => this.shape = shape ?? [new(0f, 0.5f), new(3.5f, 0f), new(0f, -0.5f), new(-0.5f, 0f)];

    public string Name => "aim";

    /// <summary>
    /// What helps the lens hold most, best first, then the points upgrades; what changes the
    /// optics (spread, lens size, refraction) only when nothing else is offered, since the
    /// player learned its lens before the game and does not learn it again.
    /// </summary>
    private static readonly string[] UpgradePreference = ["More light", "Regeneration", "Lens health", "Leech points", "Torpedo points", "Submarine points", "Puffer fish points"];

    public int ChooseUpgrade(IReadOnlyList<string> captions)
    {
        foreach (var wanted in UpgradePreference)
            for (int i = 0; i < captions.Count; i++)
                if (captions[i].StartsWith(wanted, StringComparison.Ordinal)) return i;
        return 0;
    }

    public void BeforeCountdownEnds(TestHost host)
    {
        lens = EngineObject.FindFirstObjectByType<LensShape>()!;
        for (int i = 0; i < shape.Length; i++) lens.SetPoint(i, shape[i]);
        host.Step(); // the glass takes its new outline at the end of the frame
        var source = EngineObject.FindFirstObjectByType<LightSource>()!;
        for (float angle = 0f; angle < 360f; angle += AngleStep)
        {
            lens.Transform.LocalRotation = angle;
            source.UpdateLightRays();
            fans.Add(source.ActiveRays.Select(r => r.Path.ToArray()).ToArray());
        }
        lens.Transform.LocalRotation = 0f;
    }

    public void BeforeFrame(TestHost host)
    {
        if (lens == null) return;
        if (frame % TapFrames == 0) TapPufferFishInTheLight(host);
        if (dragStage > 0)
        {
            ContinueDrag(host);
            return;
        }
        if (frame++ % ReactionFrames != 0) return;
        var threat = NearestThreat();
        if (threat is null) return;
        float best = BestAngle(threat.Value.position, threat.Value.radius);
        float current = lens.Transform.LocalRotation;
        if (MathF.Abs(DeltaAngle(current, best)) < AngleStep * 0.5f) return;
        dragFrom = 30f;
        dragTo = dragFrom + DeltaAngle(current, best);
        dragStage = 1;
        host.PointerMoveWorld(RingPoint(dragFrom));
        host.PointerDownWorld(RingPoint(dragFrom));
    }

    /// <summary>Puffer fish block the light: a finger taps the one in the light while the other hand turns the lens.</summary>
    private void TapPufferFishInTheLight(TestHost host)
    {
        foreach (var fish in EngineObject.FindObjectsByType<ObstacleFish>())
        {
            var p = fish.Transform.Position;
            if (!fish.IsAlive() || p.X < -8f || p.X > 13f || MathF.Abs(p.Y) > 6f) continue;
            var screen = host.WorldToScreen(p);
            host.TouchDown(TapTouchId, screen);
            host.TouchUp(TapTouchId, screen);
            return;
        }
    }

    private void ContinueDrag(TestHost host)
    {
        switch (dragStage++)
        {
            case 1: host.PointerMoveWorld(RingPoint((dragFrom + dragTo) * 0.5f)); break;
            case 2: host.PointerMoveWorld(RingPoint(dragTo)); break;
            default:
                host.PointerUpWorld(RingPoint(dragTo));
                dragStage = 0;
                break;
        }
    }

    private Vector2 RingPoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return lens!.Transform.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingRadius;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>What the light can hurt, nearest the lens first: walkers, torpedoes and the fighting boss.</summary>
    private (Vector2 position, float radius)? NearestThreat()
    {
        var center = lens!.Transform.Position;
        (Vector2, float)? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var enemy in EngineObject.FindObjectsByType<EnemyDamagedBase>())
        {
            if (!enemy.IsAlive()) continue;
            if (enemy is Submarine boss && !boss.CanTakeDamage) continue;
            var p = enemy.Transform.Position;
            float d = Vector2.Distance(p, center);
            if (enemy is Submarine) d = MathF.Min(d, 4.5f); // the fighting boss first, after what is close to the lens
            if (d >= nearestDistance) continue;
            nearestDistance = d;
            nearest = (p, enemy is Submarine ? 1.2f : 0.5f);
        }
        return nearest;
    }

    /// <summary>The most rays any learned angle lays on a circle here, and that angle.</summary>
    public (int rays, float angle) BestAim(Vector2 target, float radius)
    {
        float angle = BestAngle(target, radius, out int rays);
        return (rays, angle);
    }

    private float BestAngle(Vector2 target, float radius) => BestAngle(target, radius, out _);

    private float BestAngle(Vector2 target, float radius, out int bestCount)
    {
        int bestIndex = 0;
        bestCount = -1;
        for (int i = 0; i < fans.Count; i++)
        {
            int count = 0;
            foreach (var path in fans[i])
                if (PassesNear(path, target, radius)) count++;
            if (count > bestCount)
            {
                bestCount = count;
                bestIndex = i;
            }
        }
        return bestIndex * AngleStep;
    }

    private static bool PassesNear(Vector2[] path, Vector2 target, float radius)
    {
        for (int i = 1; i < path.Length; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float t = Math.Clamp(Vector2.Dot(target - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            if (Vector2.DistanceSquared(a + ab * t, target) <= radius * radius) return true;
        }
        return false;
    }
}
