/*
 * Checks that Rigidbody2D moves its object and that overlapping colliders report trigger entry.
 * Frames last 0.02 seconds, so a speed of 5 covers 0.1 units a step and positions can be worked
 * out from the number of steps. ContactLog components record who met whom, and no scene is loaded
 * because objects made directly on the host take part at once.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Physics;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Tests.Physics;

public class BodiesAndTriggersTests
{
    private sealed class ContactLog : Component
    {
        public List<string> Seen = [];
        public string Label = "";
        /// <summary>
        /// An entry reads receiver&lt;other, so "zoneA&lt;fish" means that zoneA was told about
        /// fish.
        /// </summary>
        protected internal override void OnTriggerEnter2D(Collider2D other) => Seen.Add($"{Label}<{other.GameObject.Name}");
    }

    [Fact]
    public void ABodyMovesByItsVelocityInFixedSteps_AndStandsStillAtTimeScaleZero()
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var go = new GameObject("fish");
        var body = go.AddComponent<Rigidbody2D>(b => b.LinearVelocity = new Vector2(2, -1));
        host.Step(50);
        // Fifty steps of 0.02 seconds make one second, so the distance covered equals the
        // velocity.
        RaycastTests.AssertNear(new Vector2(2, -1), go.Transform.Position, 1e-3f);

        Time.TimeScale = 0f;
        host.Step(20);
        RaycastTests.AssertNear(new Vector2(2, -1), go.Transform.Position, 1e-3f);

        Time.TimeScale = 1f;
        // Time runs again here, so only the switched-off simulation can keep the body still.
        body.Simulated = false;
        host.Step(10);
        RaycastTests.AssertNear(new Vector2(2, -1), go.Transform.Position, 1e-3f);
    }

    [Fact]
    public void TriggerEnter_ReachesEveryComponentOfBothSides_OnceWhenTheOverlapBegins()
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector2(3, 0);
        zone.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1, 4); b.IsTrigger = true; });
        var zoneA = zone.AddComponent<ContactLog>(l => l.Label = "zoneA");
        var zoneB = zone.AddComponent<ContactLog>(l => l.Label = "zoneB");

        var fish = new GameObject("fish");
        fish.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        var body = fish.AddComponent<Rigidbody2D>(b => b.LinearVelocity = new Vector2(5, 0));
        var fishLog = fish.AddComponent<ContactLog>(l => l.Label = "fish");

        host.Step(20);   // x = 2 after 0.4 s: the edges touch
        // Two components on the same object each get the call, and so does the fish, though its
        // own collider is no trigger.
        Assert.Equal(["zoneA<fish", "zoneB<fish"], zoneA.Seen.Concat(zoneB.Seen));
        Assert.Equal(["fish<zone"], fishLog.Seen);
        host.Step(10);   // still inside
        Assert.Single(fishLog.Seen);

        // The fish goes on from x = 3 to x = 6, clear of the zone's right face at 3.5. Twenty
        // steps back bring it to x = 4, where its edge touches that face and a second entry is
        // reported.
        host.Step(30);   // out on the far side, then back again
        body.LinearVelocity = new Vector2(-5, 0);
        host.Step(20);
        Assert.Equal(["fish<zone", "fish<zone"], fishLog.Seen);
    }

    [Fact]
    public void NoContactsWithoutABody_OrWithoutATrigger_OrWhenDisabled()
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var a = new GameObject("a");
        a.AddComponent<CircleCollider2D>(c => c.IsTrigger = true);
        // No label is set, so this log's entries start with "<".
        var aLog = a.AddComponent<ContactLog>();
        var b = new GameObject("b");
        b.AddComponent<CircleCollider2D>();
        host.Step(5);
        Assert.Empty(aLog.Seen);   // neither has a body

        // All the circles stand at the origin and overlap, so only the body and trigger rules
        // decide which pairs report.
        var solid = new GameObject("solid");
        solid.AddComponent<CircleCollider2D>();
        solid.AddComponent<Rigidbody2D>();
        var solidLog = solid.AddComponent<ContactLog>();
        host.Step(2);
        Assert.Equal(["<solid"], aLog.Seen);   // the trigger meets the body; the two solids never do
        Assert.Equal(["<a"], solidLog.Seen);

        var edge = new GameObject("edge");
        // The edge passes through the circles but is disabled before it first takes part, so the
        // next two steps report nothing new.
        var edgeCollider = edge.AddComponent<EdgeCollider2D>(e => { e.SetPoints([new(-1, 0.2f), new(1, 0.2f)]); e.IsTrigger = true; e.Enabled = false; });
        host.Step(2);
        Assert.Equal(["<a",], solidLog.Seen);
        edgeCollider.Enabled = true;
        host.Step(1);
        // Enabling a collider that already overlaps counts as a new contact on the next step,
        // while the older contact with a is not repeated.
        Assert.Equal(["<a", "<edge"], solidLog.Seen);
    }
}
