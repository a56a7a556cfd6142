/*
 * Checks the order in which components are woken, started, updated, disabled and destroyed, by
 * comparing logged strings such as "A.Awake" with an expected sequence. Each test registers scene
 * builders on its own TestHost, loads a scene by name and steps frames, while the Probe components
 * write into one EventLog that a test clears when just the later calls matter. host.LoadScene
 * already carries active components through Start, so Start entries appear before any Step. Probes
 * made in a builder do not wake inside AddComponent, so a callback assigned after AddProbe returns
 * is still in time for Awake.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;

namespace Deeplight.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The configuring callback runs before Awake, so even the first entry goes to the right log
    /// under the right label. Update entries are off by default, which keeps the expected sequences
    /// down to the other lifecycle steps.
    /// </summary>
    private static Probe AddProbe(GameObject go, EventLog log, string label, bool logUpdates = false)
        => go.AddComponent<Probe>(p => { p.Log = log; p.Label = label; p.LogUpdates = logUpdates; });

    [Fact]
    public void SceneLoad_WakesEveryObjectBeforeAnyStart_AndTearsTheOldSceneDownFirst()
    {
        var log = new EventLog();
        using var host = new TestHost(rt =>
        {
            rt.RegisterScene("One", () =>
            {
                AddProbe(new GameObject("a"), log, "A");
                var b = new GameObject("b");
                AddProbe(b, log, "B");
                AddProbe(new GameObject("c", b.Transform), log, "C");
            });
            rt.RegisterScene("Two", () => AddProbe(new GameObject("d"), log, "D"));
        });

        host.LoadScene("One");
        Assert.Equal(["A.Awake", "A.Enable", "B.Awake", "B.Enable", "C.Awake", "C.Enable", "A.Start", "B.Start", "C.Start"], log.Entries);

        log.Clear();
        host.LoadScene("Two");
        // Teardown takes two passes: all three Disable calls come before the first Destroy, and D
        // wakes only after both passes are done.
        Assert.Equal(["A.Disable", "B.Disable", "C.Disable", "A.Destroy", "B.Destroy", "C.Destroy", "D.Awake", "D.Enable", "D.Start"], log.Entries);
        Assert.Equal("Two", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void DeferredLoad_LastRequestOfAFrameWins_AndTheFrameFinishesOnTheOldScene()
    {
        var log = new EventLog();
        string? sceneSeenAfterRequest = null;
        using var host = new TestHost(rt =>
        {
            rt.RegisterScene("Menu", () =>
            {
                var p = AddProbe(new GameObject("m"), log, "M");
                p.OnUpdate = _ =>
                {
                    // The guard confines the requests to one frame, reached by the end of Step(2)
                    // below, so both loads compete within a single Update.
                    if (Deeplight.Engine.Timing.Time.FrameCount != 3) return;
                    SceneManager.LoadScene("Game");
                    SceneManager.LoadScene("Tutorial");
                    // Read right after the two requests; it still yields "Menu" because a request
                    // does not switch scenes inside the call.
                    sceneSeenAfterRequest = SceneManager.ActiveSceneName;
                };
            });
            rt.RegisterScene("Game", () => AddProbe(new GameObject("g"), log, "G"));
            rt.RegisterScene("Tutorial", () => AddProbe(new GameObject("t"), log, "T"));
        });
        host.LoadScene("Menu");
        host.Step(2);
        Assert.Equal("Menu", sceneSeenAfterRequest);
        host.Step();
        Assert.Equal("Tutorial", host.Runtime.ActiveSceneName);
        // The earlier request is dropped whole: Game is not loaded on the way to Tutorial, so its
        // probe never wakes.
        Assert.DoesNotContain("G.Awake", log.Entries);
    }


    [Fact]
    public void ActivatingAnInactiveSubtree_WakesItInsideTheCall_AndStartsBeforeTheFirstUpdate()
    {
        var log = new EventLog();
        GameObject parent = null!;
        using var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            parent = new GameObject("parent");
            // Switching the parent off before the probes are added keeps both asleep; the child is
            // not switched off itself but follows its parent.
            parent.SetActive(false);
            AddProbe(parent, log, "P", logUpdates: true);
            AddProbe(new GameObject("child", parent.Transform), log, "C", logUpdates: true);
        }));
        host.LoadScene("S");
        host.Step(2);
        Assert.Empty(log.Entries);

        parent.SetActive(true);
        // Checked before any Step, so SetActive alone must have made these calls. Start is left to
        // the next frame, where both Starts precede the first Update and both Updates precede the
        // first LateUpdate.
        Assert.Equal(["P.Awake", "P.Enable", "C.Awake", "C.Enable"], log.Entries);
        log.Clear();
        host.Step();
        Assert.Equal(["P.Start", "C.Start", "P.Update", "C.Update", "P.Late", "C.Late"], log.Entries);
    }

    [Fact]
    public void AComponentThatDeactivatesItsObjectInAwake_GetsNoEnable_AndItsStartWaits()
    {
        var log = new EventLog();
        GameObject go = null!;
        using var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            go = new GameObject("panel");
            // The callback is attached after AddComponent has returned, which works only because
            // the builder is still running and Awake has yet to come.
            AddProbe(go, log, "S").OnAwake = p => p.GameObject.SetActive(false);
        }));
        host.LoadScene("S");
        host.Step(3);
        Assert.Equal(["S.Awake"], log.Entries);

        go.SetActive(true);
        host.Step();
        // Awake is not repeated on reactivation; the component carries on with the Enable and
        // Start it had missed.
        Assert.Equal(["S.Awake", "S.Enable", "S.Start"], log.Entries);
    }

    [Fact]
    public void Destroy_HappensAtTheEndOfTheFrame_RunsDisableAndDestroy_EvenForInactiveObjects()
    {
        var log = new EventLog();
        GameObject active = null!, inactive = null!;
        using var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            active = new GameObject("active");
            AddProbe(active, log, "A");
            inactive = new GameObject("inactive");
            AddProbe(inactive, log, "I");
        }));
        host.LoadScene("S");
        // I.Disable is logged here and then cleared, so destroying the inactive object later has
        // only I.Destroy to report.
        inactive.SetActive(false);
        log.Clear();

        EngineObject.Destroy(active);
        EngineObject.Destroy(inactive);
        // Destroy only marks the object, which compares unequal to null until the frame ends.
        // After the step the same reference compares equal to null and converts to false, although
        // the variable was never reassigned.
        Assert.True(active != null);
        host.Step();
        Assert.Equal(["I.Destroy", "A.Disable", "A.Destroy"], log.Entries.OrderBy(e => e[0] == 'I' ? 0 : 1).ToArray());
        Assert.True(active == null);
        Assert.False(active);
        Assert.Null(GameObject.Find("active"));
    }

    [Fact]
    public void DestroyCalledInStart_SkipsTheUpdatesAndStartsOfThatObject()
    {
        var log = new EventLog();
        using var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            var go = new GameObject("doomed");
            AddProbe(go, log, "A", logUpdates: true).OnStart = p => EngineObject.Destroy(p.GameObject);
            AddProbe(go, log, "B", logUpdates: true);
        }));
        host.LoadScene("S");
        // A's Start condemns the whole object, so B gets no Start and neither probe gets an
        // Update. B was already enabled, so it still receives Disable and Destroy.
        Assert.Equal(["A.Awake", "A.Enable", "B.Awake", "B.Enable", "A.Start", "A.Disable", "B.Disable", "A.Destroy", "B.Destroy"], log.Entries);
    }

    [Fact]
    public void ExecutionOrder_SortsByClassOrderThenCreation()
    {
        var log = new EventLog();
        using var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            // The latest class is created first, so creation order alone would fail the test.
            // Plain Probe has no order attribute and must fall between -100 and 100, with Mid1 and
            // Mid2 kept in creation order.
            new GameObject("1").AddComponent<LateProbe>(p => { p.Log = log; p.Label = "Late"; });
            new GameObject("2").AddComponent<Probe>(p => { p.Log = log; p.Label = "Mid1"; });
            new GameObject("3").AddComponent<EarlyProbe>(p => { p.Log = log; p.Label = "Early"; });
            new GameObject("4").AddComponent<Probe>(p => { p.Log = log; p.Label = "Mid2"; });
        }));
        host.LoadScene("S");
        Assert.Equal(["Early.Start", "Mid1.Start", "Mid2.Start", "Late.Start"], log.Entries.Where(e => e.EndsWith(".Start")));
        log.Clear();
        host.Step();
        Assert.Equal(["Early.Update", "Mid1.Update", "Mid2.Update", "Late.Update"], log.Entries.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void PersistentObjects_SurviveSceneLoads()
    {
        var log = new EventLog();
        using var host = new TestHost(rt =>
        {
            rt.RegisterScene("A", () =>
            {
                var keeper = new GameObject("keeper");
                // The object is marked persistent from its own Awake, before the second load can
                // tear scene A down.
                AddProbe(keeper, log, "K").OnAwake = p => EngineObject.DontDestroyOnLoad(p.GameObject);
            });
            rt.RegisterScene("B", () => { });
        });
        host.LoadScene("A");
        host.LoadScene("B");
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.DoesNotContain("K.Destroy", log.Entries);
    }
}
