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

    private readonly Vector2[] shape;
    private readonly List<Vector2[][]> fans = [];
    private LensShape? lens;
    private int frame;
    private int dragStage;
    private float dragFrom, dragTo;

    /// <summary>The lens outline the player drags into before the game starts: TOP, RIGHT, BOTTOM, LEFT.</summary>
    public AimingPlayer(Vector2[]? shape = null)
        => this.shape = shape ?? [new(0f, 1.6f), new(0.9f, 0.5f), new(0f, -1.6f), new(-0.35f, 0f)];

    public string Name => "aim";

    public void BeforeCountdownEnds(TestHost host)
    {
        lens = EngineObject.FindFirstObjectByType<LensShape>()!;
        for (int i = 0; i < shape.Length; i++) lens.SetPoint(i, shape[i]);
        host.Step(); // the glass takes its new outline at the end of the frame
        var source = EngineObject.FindFirstObjectByType<LightSource>()!;
        for (float angle = 0f; angle < 360f; angle += AngleStep)
        {
            lens.transform.localRotation = angle;
            source.UpdateLightRays();
            fans.Add(source.ActiveRays.Select(r => r.Path.ToArray()).ToArray());
        }
        lens.transform.localRotation = 0f;
    }

    public void BeforeFrame(TestHost host)
    {
        if (lens == null) return;
        if (dragStage > 0)
        {
            ContinueDrag(host);
            return;
        }
        if (frame++ % ReactionFrames != 0) return;
        var threat = NearestThreat();
        if (threat is null) return;
        float best = BestAngle(threat.Value.position, threat.Value.radius);
        float current = lens.transform.localRotation;
        if (MathF.Abs(DeltaAngle(current, best)) < AngleStep * 0.5f) return;
        dragFrom = 30f;
        dragTo = dragFrom + DeltaAngle(current, best);
        dragStage = 1;
        host.PointerMoveWorld(RingPoint(dragFrom));
        host.PointerDownWorld(RingPoint(dragFrom));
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
        return lens!.transform.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * RingRadius;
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
        var center = lens!.transform.position;
        (Vector2, float)? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var enemy in EngineObject.FindObjectsByType<EnemyDamagedBase>())
        {
            if (!enemy.IsAlive()) continue;
            if (enemy is Submarine boss && !boss.CanTakeDamage) continue;
            var p = enemy.transform.position;
            float d = Vector2.Distance(p, center);
            if (enemy is Submarine) d += 4f; // the boss waits; what swims at the lens comes first
            if (d >= nearestDistance) continue;
            nearestDistance = d;
            nearest = (p, enemy is Submarine ? 1.2f : 0.5f);
        }
        return nearest;
    }

    private float BestAngle(Vector2 target, float radius)
    {
        int bestIndex = 0, bestCount = -1;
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
