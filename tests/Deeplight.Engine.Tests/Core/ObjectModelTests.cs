/*
 * Exercises GameObject, Component and Transform directly, mostly on a host whose loaded scene is
 * empty. Because no scene builder is running, objects and components made by a test wake inside
 * the creating call, and Step is needed only for what waits for a frame, such as Start and the end
 * of a deferred Destroy.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;

namespace Deeplight.Engine.Tests.Core;

public class ObjectModelTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the using in each test.
    /// </summary>
    private static TestHost EmptyScene()
    {
        var host = new TestHost(rt => rt.RegisterScene("S", () => { }));
        host.LoadScene("S");
        return host;
    }

    [Fact]
    public void Instantiate_BuildsAFreshTreeWithItsFields_AndWakesItInsideTheCall()
    {
        using var host = EmptyScene();
        var log = new EventLog();
        var template = new Template("Ray", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Probe>(p => { p.Log = log; p.Label = "Root"; p.LogUpdates = false; });
            new GameObject("tip", root.Transform).AddComponent<Probe>(p => { p.Log = log; p.Label = "Tip"; p.LogUpdates = false; });
            return root;
        });
        var parent = new GameObject("LightRays");
        parent.Transform.Position = new Vector2(1, 1);

        // The position is given in world space: the parent stands at (1, 1), yet the copy ends at
        // (3, 4) and not at (4, 5).
        var a = EngineObject.Instantiate(template, new Vector2(3, 4), 90f, parent.Transform);
        Assert.Equal(["Root.Awake", "Root.Enable", "Tip.Awake", "Tip.Enable"], log.Entries);
        var b = EngineObject.Instantiate(template, parent.Transform);
        Assert.NotSame(a, b);
        // The copy takes the template's name, replacing the "root" that the factory gave it.
        Assert.Equal("Ray", a.Name);
        Assert.Equal(new Vector2(3, 4), a.Transform.Position);
        Assert.Equal(90f, a.Transform.Rotation);
        Assert.Same(parent.Transform, a.Transform.Parent);
        host.Step();
        // One Start for each copy shows that the factory ran anew and that both trees are alive.
        Assert.Equal(2, log.Entries.Count(e => e == "Root.Start"));
    }

    [Fact]
    public void ComponentsAddedAtRunTime_WakeAtOnceOnActiveObjects_AndWaitOnInactiveOnes()
    {
        using var host = EmptyScene();
        var log = new EventLog();
        var active = new GameObject("active");
        active.AddComponent<Probe>(p => { p.Log = log; p.Label = "A"; p.LogUpdates = false; });
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        // The object was switched off first, so this probe adds nothing to the log.
        inactive.AddComponent<Probe>(p => { p.Log = log; p.Label = "I"; p.LogUpdates = false; });
        Assert.Equal(["A.Awake", "A.Enable"], log.Entries);

        var probe = active.GetComponent<Probe>()!;
        probe.Enabled = false;
        probe.Enabled = true;
        // Toggling Enabled calls Disable and Enable at once, without a Step and without a second
        // Awake.
        Assert.Equal(["A.Awake", "A.Enable", "A.Disable", "A.Enable"], log.Entries);
    }

    [Fact]
    public void LookupByName_FindsActiveObjectsOnly_AndComponentLookupIsPolymorphic()
    {
        using var host = EmptyScene();
        var parent = new GameObject("Enemies");
        var child = new GameObject("Walker", parent.Transform);
        child.AddComponent<EarlyProbe>();
        Assert.Same(child, GameObject.Find("Walker"));
        // The child carries an EarlyProbe, which is found through its base class Probe.
        Assert.NotNull(parent.GetComponentInChildren<Probe>());

        parent.SetActive(false);
        Assert.Null(GameObject.Find("Walker"));
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.NotNull(parent.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void TransformsCompose_PositionRotationAndScale()
    {
        using var host = EmptyScene();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector2(2, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector2(1, 0);

        // The local point (1, 0) is scaled by 2 to (2, 0), turned 90 degrees to (0, 2), then moved
        // by the parent's (2, 0) to (2, 2).
        AssertClose(new Vector2(2, 2), child.Transform.Position);
        // An object's own position maps to its local origin, so only the added (1, 0) is left.
        AssertClose(new Vector2(1, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector2(1, 0));
        AssertClose(new Vector2(0, 1), child.Transform.Right);
        AssertClose(new Vector2(-1, 0), child.Transform.Up);

        // Leaving the parent must rewrite the local values so that the world position and rotation
        // stay as they were.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector2(2, 2), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);

        static void AssertClose(Vector2 expected, Vector2 actual)
        {
            Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void ADestroyedObjectComparesEqualToNull_ButOnlyAfterTheFrameEnds()
    {
        using var host = EmptyScene();
        var go = new GameObject("x");
        var component = go.AddComponent<Probe>();
        // Only the component is destroyed; its object must outlive it, as the last assertion
        // checks.
        EngineObject.Destroy(component);
        Assert.True(component != null);
        host.Step();
        Assert.True(component == null);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go);
    }
}
