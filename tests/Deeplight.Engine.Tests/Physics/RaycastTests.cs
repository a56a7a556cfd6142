/*
 * Exercises Physics2D.Raycast and OverlapPoint against real colliders, covering geometry, distance
 * limits, layer masks, enabling and later changes to the objects. The tests open a TestHost before
 * making objects and dispose of it on exit, so the colliders of one test are gone before the next.
 * Make supplies one collider around (5,0), and most rays start at the origin and run along +x,
 * which lets an expected hit be worked out as 5 minus the shape's half-width. Vector results go
 * through AssertNear, while colliders are compared by reference.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Physics;

namespace Deeplight.Engine.Tests.Physics;

public class RaycastTests
{
    private const float Inf = float.PositiveInfinity;

    /// <summary>A circle of radius 1, a 2×2 box or a vertical edge from (5,-1) to (5,1), all centred on (5,0).</summary>
    private static Collider2D Make(string kind, float rotation = 0f, Vector2? scale = null)
    {
        var go = new GameObject(kind);
        // The pose is in place before the collider is added. Tests that need a change after
        // creation make it themselves. Rotation is in degrees, and a scale left out becomes (1,1).
        go.Transform.Position = new Vector2(5, 0);
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale ?? Vector2.One;
        // Any word other than circle or box makes an edge, so a new shape needs its own arm here
        // before a test can name it.
        return kind switch
        {
            "circle" => go.AddComponent<CircleCollider2D>(c => c.Radius = 1f),
            "box" => go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 2)),
            _ => go.AddComponent<EdgeCollider2D>(e => e.SetPoints([new(0, -1), new(0, 1)])),
        };
    }

    /// <summary>
    /// When hit? is false the last four numbers are only filler, because the test returns before it
    /// reads them. In the last row the ray climbs one unit per unit of x from (0,-4.5), so it
    /// crosses x = 5 at y = 0.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool, float, float, float, float> Cases => new()
    {
        // kind, origin x, y, direction x, y, hit?, point x, y, normal x, y
        { "circle", 0, 0, 1, 0, true, 4, 0, -1, 0 },
        { "circle", 0, 0, 10, 0, true, 4, 0, -1, 0 },              // the direction is normalised
        { "circle", 5, 3, 0, -1, true, 5, 1, 0, 1 },
        { "circle", 0, 0, -1, 0, false, 0, 0, 0, 0 },              // behind the origin
        { "circle", 0, 2, 1, 0, false, 0, 0, 0, 0 },               // passes above, parallel to the centre line
        { "circle", 5, 0.5f, 0, 1, true, 5, 0.5f, 0, -1 },         // starts inside: hit at the origin, normal against the ray
        { "box", 0, 0, 1, 0, true, 4, 0, -1, 0 },
        { "box", 5, -4, 0, 1, true, 5, -1, 0, -1 },
        { "box", 0, 1.5f, 1, 0, false, 0, 0, 0, 0 },               // parallel to the top face, above it
        { "box", 8, 0, 1, 0, false, 0, 0, 0, 0 },                  // behind
        { "box", 4.5f, 0.5f, 1, 0, true, 4.5f, 0.5f, -1, 0 },      // starts inside
        { "edge", 0, 0, 1, 0, true, 5, 0, -1, 0 },
        { "edge", 10, 0.5f, -1, 0, true, 5, 0.5f, 1, 0 },          // the normal faces the ray's side
        { "edge", 0, 0, 0, 1, false, 0, 0, 0, 0 },                 // parallel
        { "edge", 6, 0, 1, 0, false, 0, 0, 0, 0 },                 // behind
        { "edge", 0, 2, 1, 0, false, 0, 0, 0, 0 },                 // past its end
        { "edge", 0, -4.5f, 1, 1, true, 5, 0.5f, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaysAgainstEachShape(string kind, float ox, float oy, float dx, float dy, bool hits, float px, float py, float nx, float ny)
    {
        using var host = new TestHost();
        var collider = Make(kind);
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), Inf, Physics2D.AllLayers);
        Assert.Equal(hits, (bool)hit);
        if (!hits)
        {
            // A miss must also leave the collider empty, so callers can test either the hit itself
            // or its Collider.
            Assert.True(hit.Collider == null);
            return;
        }
        Assert.Same(collider, hit.Collider);
        AssertNear(new Vector2(px, py), hit.Point);
        AssertNear(new Vector2(nx, ny), hit.Normal);
        // Distance is in world units, not in multiples of the direction passed in: direction
        // (10,0) still gives 4, the diagonal edge row gives 5√2 ≈ 7.071, and a start inside a
        // shape gives 0.
        Assert.Equal(Vector2.Distance(new Vector2(ox, oy), hit.Point), hit.Distance, 4);
    }

    /// <summary>
    /// The hit is 5 minus the reach of the shape along the ray. The box turned 45 degrees reaches
    /// half its diagonal, 5 - 1.4142136 = 3.5857864; scaled by 3 it reaches 3 and is hit at 2; the
    /// circle under scale (2,1) takes radius 2 and is hit at 3. The edge turns about its own
    /// middle, so it still meets the ray at 5 and only its normal changes.
    /// </summary>
    [Theory]
    [InlineData("box", 90f, 1f, 4f, -1f, 0f)]                  // a square turned a quarter stays put
    [InlineData("box", 45f, 1f, 3.5857864f, float.NaN, 0f)]    // turned 45 degrees: its corner meets the ray
    [InlineData("box", 0f, 3f, 2f, -1f, 0f)]                   // scaled ×3 in x
    [InlineData("circle", 0f, 2f, 3f, -1f, 0f)]                // the larger scale widens a circle
    [InlineData("edge", 45f, 1f, 5f, -0.70710677f, -0.70710677f)]
    public void CollidersFollowTheirObjectsRotationAndScale(string kind, float rotation, float scaleX, float hitX, float nx, float ny)
    {
        using var host = new TestHost();
        Make(kind, rotation, new Vector2(scaleX, 1));
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        AssertNear(new Vector2(hitX, 0), hit.Point);
        // NaN marks a ray that meets a corner, where two faces join and neither normal is the one
        // right answer.
        if (!float.IsNaN(nx)) AssertNear(new Vector2(nx, ny), hit.Normal);
    }

    [Fact]
    public void FirstHitByDistance_WithinTheGivenDistance_OnTheMaskedLayers()
    {
        using var host = new TestHost();
        // The far circle is made first and begins at x = 4; the near one spans 1.5 to 2.5. Finding
        // the near one therefore proves that hits are ordered by distance and not by creation.
        var far = Make("circle");
        var near = new GameObject("near") { Layer = 8 };
        near.Transform.Position = new Vector2(2, 0);
        var nearCollider = near.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);

        Assert.Same(nearCollider, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // A mask has one bit per layer number, so 1 << 0 leaves out the near circle on layer 8 and
        // the ray goes on to the far one.
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, Inf, 1 << 0).Collider);
        Assert.Same(nearCollider, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.5f, 1 << 8).Collider);   // reaches exactly 1.5
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, Inf, 1 << 9));
        // A zero direction cannot be normalised, and the cast must answer with a miss.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));

        // This cast passes no mask, so it shows that the default one leaves out the ignore layer.
        // It also shows that a layer changed after creation counts at the next cast.
        near.Layer = Physics2D.IgnoreRaycastLayer;
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("destroyed")]
    public void DisabledCollidersAreNeverHit(string how)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        var collider = Make("box");
        collider.Transform.SetParent(parent.Transform);
        // Three of the cases cast with no frame in between, so switching off must work at once,
        // also through a parent. Destroy is followed by a Step, so that case covers only the state
        // after the frame.
        switch (how)
        {
            case "component": collider.Enabled = false; break;
            case "object": collider.GameObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            default: EngineObject.Destroy(collider.GameObject); host.Step(); break;
        }
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
    }

    [Fact]
    public void OverlapPoint_GivesTheFirstMadeContainingCollider_AndEdgesContainNothing()
    {
        using var host = new TestHost();
        // The edge is the oldest collider and runs straight through (5,0), yet the box is
        // expected: an edge has no inside to contain a point.
        Make("edge");
        var box = Make("box");
        var circle = Make("circle");
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5, 0)));
        // This point is about 1.27 from the centre, outside the circle of radius 1 but within the
        // box's half-size of 1 on both axes.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5.9f, 0.9f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6.1f, 0)));
        box.Enabled = false;
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(5, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0), 1 << 8));
    }

    /// <summary>
    /// Moves add to the starting hit at 4, so 4 + 2 = 6 for the parent. Doubling a radius or width
    /// pulls the hit back to 3, an offset of 1 pushes it to 5, and local points at x = -2 put the
    /// edge at 3. NaN stands for a miss.
    /// </summary>
    [Theory]
    [InlineData("circle", "move", 6f)]
    [InlineData("circle", "parent move", 6f)]
    [InlineData("circle", "parent turn", float.NaN)]
    [InlineData("circle", "scale", 3f)]
    [InlineData("circle", "radius", 3f)]
    [InlineData("box", "size", 3f)]
    [InlineData("box", "offset", 5f)]
    [InlineData("edge", "points", 3f)]
    [InlineData("edge", "new collider", 1.5f)]
    public void CastsSeeEveryMoveAndReshapeAtOnce(string kind, string change, float hitX)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        var collider = Make(kind);
        collider.Transform.SetParent(parent.Transform);
        // This cast has to come before the change: anything the physics keeps from it would then
        // be out of date, and the second cast, made without a Step, would expose that.
        AssertNear(new Vector2(kind == "edge" ? 5 : 4, 0), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Point);
        switch (change)
        {
            case "move": collider.Transform.Position = new Vector2(7, 0); break;
            case "parent move": parent.Transform.Position = new Vector2(2, 0); break;
            case "parent turn": parent.Transform.Rotation = 180f; break;
            case "scale": collider.Transform.LocalScale = new Vector2(2, 2); break;
            case "radius": ((CircleCollider2D)collider).Radius = 2f; break;
            case "size": ((BoxCollider2D)collider).Size = new Vector2(4, 2); break;
            case "offset": ((BoxCollider2D)collider).Offset = new Vector2(1, 0); break;
            case "points": ((EdgeCollider2D)collider).SetPoints([new(-2, -1), new(-2, 1)]); break;
            // The position is set after the collider exists, so this covers both a collider added
            // since the first cast and a move right after creation.
            default: new GameObject("near").AddComponent<CircleCollider2D>(c => c.Radius = 0.5f).Transform.Position = new Vector2(2, 0); break;
        }
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        if (float.IsNaN(hitX))
        {
            Assert.False(hit);
            // Half a turn of the parent about the origin carries the shape from (5,0) to (-5,0),
            // so only a ray along -x meets it, at -4.
            AssertNear(new Vector2(-4, 0), Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX).Point);
            return;
        }
        AssertNear(new Vector2(hitX, 0), hit.Point);
    }

    [Fact]
    public void AnEdgesNormalTurnsWithItAndFollowsNewPoints()
    {
        using var host = new TestHost();
        var edge = (EdgeCollider2D)Make("edge");
        AssertNear(new Vector2(-1, 0), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Normal);
        edge.Transform.Rotation = 45f;
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        AssertNear(new Vector2(5, 0), hit.Point);
        AssertNear(new Vector2(-MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f)), hit.Normal);
        // The new local points lie on a diagonal. The object's 45 degree turn stands them upright
        // again, so the normal returns to (-1,0); a normal kept from the old points would fail.
        edge.SetPoints([new(-1, -1), new(1, 1)]);
        AssertNear(new Vector2(-1, 0), Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Normal);
        // From the other side the normal faces that way.
        AssertNear(new Vector2(1, 0), Physics2D.Raycast(new Vector2(10, 0), -Vector2.UnitX).Normal);
    }

    /// <summary>
    /// The tolerance is on the distance between the points, not on each axis. A NaN in either
    /// vector makes the comparison false, so it fails the test.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
