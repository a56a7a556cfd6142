/*
 * Checks the Animator's state machine on a small two-state controller: when triggers take effect,
 * how progress grows, which clock drives it and what deactivation forgets. Each test calls Host,
 * which builds a runtime with 0.1 s frames and loads a scene holding the animator, then sets
 * parameters and advances frames with Step. The apply callback adds to the static Applied list, so
 * Host empties it before each run.
 */
using Deeplight.Engine.Animation;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Tests.Animation;

public class AnimatorTests
{
    private static readonly List<string> Applied = [];

    /// <summary>Idle (looping 1 s) → "End" (0.5 s, once) on the trigger; back to Idle on "OnStart" or when "speed" drops below 0.</summary>
    private static AnimatorController Controller() => new AnimatorController()
        .AddState("Idle", 1f, loop: true)
        .AddState("End", 0.5f, apply: (go, p) => { go.Transform.LocalScale = new System.Numerics.Vector2(p, p); Applied.Add($"End {p:0.##}"); })
        .AddTriggerTransition("Idle", "End", "End")
        .AddTriggerTransition("End", "Idle", "OnStart")
        .AddFloatTransition(null, "Idle", "speed", ConditionMode.Less, 0f);

    private static (TestHost host, Animator animator) Host(AnimatorUpdateMode mode)
    {
        Applied.Clear();
        // Stays null until LoadScene runs the scene's build callback, so the tuple can only be
        // returned after that call.
        Animator animator = null!;
        var host = new TestHost(rt => rt.RegisterScene("A", () =>
            animator = new GameObject("Image").AddComponent<Animator>(a => { a.Controller = Controller(); a.UpdateMode = mode; })), frameSeconds: 0.1f);
        host.LoadScene("A");
        return (host, animator);
    }

    [Fact]
    public void Trigger_TakesEffectAtTheNextUpdate_AndProgressGrowsPastOne()
    {
        var (host, animator) = Host(AnimatorUpdateMode.Normal);
        using var _ = host;
        animator.SetTrigger("End");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // One 0.1 s frame is 0.2 of the 0.5 s state, and the first step both takes the transition
        // and advances the new state by a frame.
        float[] expected = [0.2f, 0.4f, 0.6f, 0.8f, 1.0f, 1.2f, 1.4f];
        foreach (float n in expected)
        {
            host.Step();
            var info = animator.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName("End"));
            Assert.Equal(n, info.NormalizedTime, 4);
            Assert.Equal(0.5f, info.Length);
        }
        // The progress handed to the apply callback stops at 1, although NormalizedTime has
        // reached 1.4.
        Assert.Equal("End 1", Applied[^1]);
        Assert.Equal(1f, animator.Transform.LocalScale.X);

        animator.SetFloat("speed", -1f);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.6f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    public void AtTimeScaleZero_OnlyUnscaledControllersAdvance(AnimatorUpdateMode mode, float expected)
    {
        var (host, animator) = Host(mode);
        using var _ = host;
        Time.TimeScale = 0f;
        animator.SetTrigger("End");
        // Three frames of 0.1 s give 0.3 / 0.5 = 0.6 on unscaled time; on scaled time the trigger
        // is still taken but progress stays at 0.
        host.Step(3);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("End"));
        Assert.Equal(expected, info.NormalizedTime, 4);
    }

    [Fact]
    public void Deactivation_ReturnsToEntry_AndForgetsTriggers_AndInactiveTriggersAreIgnored()
    {
        var (host, animator) = Host(AnimatorUpdateMode.Normal);
        using var _ = host;
        animator.SetTrigger("End");
        host.Step();
        // No frame runs before the deactivation, so this trigger is still pending when the
        // animator must discard it.
        animator.SetTrigger("OnStart");
        animator.GameObject.SetActive(false);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetTrigger("End");
        animator.GameObject.SetActive(true);
        host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetTrigger("End");
        host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("End")); // no stale "OnStart" pulled it back
    }
}
