using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Physics;

namespace Deeplight.Engine.Tests.Physics;

public sealed class ContactSweepTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name}<{other.Name}");
    }

    /// <summary>
    /// The sweep over the colliders' extents reports, frame by frame, the very contacts (and in
    /// the same order) that testing every pair in creation order reports, on a crowd of moving
    /// shapes of every kind that keeps losing and gaining members, so the table of touching pairs
    /// hands freed places to newcomers and widens while pairs touch.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_sweep_reports_what_testing_every_pair_reports(int seed)
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var log = new List<string>();
        var colliders = new List<Collider2D>();
        var withBody = new HashSet<Collider2D>();   // read before a leaver's components are gone
        int made = 0;
        Collider2D Make()
        {
            var go = new GameObject($"o{made++}");
            go.Transform.Position = new Vector2(R(-8, 8), R(-5, 5));
            go.Transform.Rotation = R(0, 360);
            Collider2D c = rng.Next(3) switch
            {
                0 => go.AddComponent<CircleCollider2D>(x => x.Radius = R(0.1f, 0.8f)),
                1 => go.AddComponent<BoxCollider2D>(x => x.Size = new Vector2(R(0.2f, 1.5f), R(0.2f, 1.5f))),
                _ => go.AddComponent<EdgeCollider2D>(x => x.SetPoints([new(R(-1, 1), R(-1, 1)), new(R(-1, 1), R(-1, 1))])),
            };
            c.IsTrigger = rng.Next(3) != 0;
            if (rng.Next(2) == 0)
            {
                go.AddComponent<Rigidbody2D>(b => b.LinearVelocity = new Vector2(R(-4, 4), R(-4, 4)));
                withBody.Add(c);
            }
            go.AddComponent<Recorder>(r => r.Log = log);
            return c;
        }
        for (int i = 0; i < 120; i++) colliders.Add(Make());

        var touching = new HashSet<(Collider2D, Collider2D)>();
        int reported = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            log.Clear();
            // One leaves at the end of this frame (it still takes part in this step); newcomers take part at once.
            Collider2D? leaving = frame % 4 == 0 ? colliders[rng.Next(colliders.Count)] : null;
            if (leaving is not null) EngineObject.Destroy(leaving.GameObject);
            if (frame % 2 == 0) colliders.Add(Make());
            host.Step();
            var expected = new List<string>();
            var now = new HashSet<(Collider2D, Collider2D)>();
            for (int i = 0; i < colliders.Count; i++)
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var (a, b) = (colliders[i], colliders[j]);
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (!withBody.Contains(a) && !withBody.Contains(b)) continue;
                    WorldShape sa = default, sb = default;
                    a.FillWorldShape(ref sa);
                    b.FillWorldShape(ref sb);
                    if (!WorldShape.Overlap(sa, sb)) continue;
                    now.Add((a, b));
                    if (!touching.Contains((a, b))) expected.AddRange([$"{a.Name}<{b.Name}", $"{b.Name}<{a.Name}"]);
                }
            touching = now;
            Assert.Equal(expected, log);
            reported += log.Count;
            if (leaving is not null) colliders.Remove(leaving);
        }
        Assert.True(reported > 20, $"Only {reported} contacts: the scene tests too little.");
    }
}
