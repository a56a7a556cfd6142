/*
 * Pins down how the static EventBus treats its handlers: order, duplicates, changes and nested
 * raises while a raise is running, failures, clearing and allocation. Tests subscribe Receiver
 * methods or lambdas, raise an event through its Trigger method and compare the shared calls list
 * with the expected order. As subscriptions outlive a test object, the bus is cleared both before
 * and after each test.
 */
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Core;

public class EventBusTests : IDisposable
{
    private readonly List<string> calls = [];

    /// <summary>
    /// xUnit makes a new object of this class for each test, so this runs before every one and
    /// drops handlers left by other tests.
    /// </summary>
    public EventBusTests() => EventBus.ClearAllSubscriptions();

    public void Dispose() => EventBus.ClearAllSubscriptions();

    /// <summary>
    /// Its methods give equal delegates each time they are named on the same object, which is what
    /// lets a later -= find the handler.
    /// </summary>
    private sealed class Receiver(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);
        public void HandleScore(int points) => calls.Add($"{name}:{points}");
    }

    [Fact]
    public void ADuplicateHandlerRunsTwice_AndOneRemovalTakesOutOnlyTheLaterCopy()
    {
        var a = new Receiver("a", calls);
        var b = new Receiver("b", calls);
        EventBus.OnBossEnd += a.Handle;
        EventBus.OnBossEnd += b.Handle;
        EventBus.OnBossEnd += a.Handle;
        EventBus.TriggerBossEnd();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        EventBus.OnBossEnd -= a.Handle; // a handler value built anew finds its equal
        EventBus.TriggerBossEnd();
        // Order tells which copy went: taking out the first one would have left b before a.
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        EventBus.OnBossEnd -= a.Handle;
        EventBus.OnBossEnd -= b.Handle;
        EventBus.OnBossEnd -= b.Handle; // not in the list any more: nothing happens
        EventBus.TriggerBossEnd();
        Assert.Empty(calls);
    }

    [Fact]
    public void ChangesDuringARaise_AffectOnlyLaterRaises()
    {
        var late = new Receiver("late", calls);
        var removed = new Receiver("removed", calls);
        void AddsAndRemoves()
        {
            calls.Add("first");
            EventBus.OnGameStart += late.Handle;
            EventBus.OnGameStart -= removed.Handle;
        }
        EventBus.OnGameStart += AddsAndRemoves;
        EventBus.OnGameStart += removed.Handle;

        // The raise works on the list as it stood at its start: the handler removed meanwhile
        // still runs, the added one waits for the next raise.
        EventBus.TriggerGameStart();
        Assert.Equal(["first", "removed"], calls);

        calls.Clear();
        // Left in place, this handler would write "first" again in the second raise.
        EventBus.OnGameStart -= AddsAndRemoves;
        EventBus.TriggerGameStart();
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void ANestedRaise_RunsToItsEndBeforeTheOuterRaiseGoesOn()
    {
        EventBus.OnBossEnd += () => { calls.Add("UpdateCoef"); EventBus.TriggerIterationUpdated(1); };
        EventBus.OnBossEnd += () => calls.Add("TogglePause");
        EventBus.OnIterationUpdated += i => calls.Add($"Iteration:{i}");
        EventBus.TriggerBossEnd();
        // If nested raises were queued, the iteration entry would come last instead of in the
        // middle.
        Assert.Equal(["UpdateCoef", "Iteration:1", "TogglePause"], calls);
    }

    [Fact]
    public void AFailingHandlerIsLogged_AndTheOthersStillRun()
    {
        // The host has to exist before the raise, since its log capture is where the error is
        // looked for.
        using var host = GameTestHost.Create();
        var b = new Receiver("b", calls);
        EventBus.OnEnemyScored += _ => throw new InvalidOperationException("boom");
        EventBus.OnEnemyScored += b.HandleScore;
        EventBus.TriggerEnemyScored(5);
        Assert.Equal(["b:5"], calls);
        Assert.Contains(host.LogCapture.Messages(Deeplight.Engine.Core.LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void ClearAllSubscriptions_SilencesEveryEvent_AndOnGameWinIsHarmless()
    {
        var a = new Receiver("a", calls);
        EventBus.OnGameOver += a.Handle;
        EventBus.OnScoreAdded += _ => a.Handle();
        EventBus.OnGameWin -= a.Handle;
        EventBus.TriggerGameWin();
        EventBus.ClearAllSubscriptions();
        EventBus.TriggerGameOver();
        EventBus.TriggerScoreAdded(true);
        Assert.Empty(calls);
    }

    [Fact]
    public void ARaiseAllocatesNothing()
    {
        var a = new Receiver("a", calls);
        EventBus.OnLensHealthChanged += _ => { };
        // Two handlers make the raise walk a real list. Neither captures or does anything, so any
        // bytes counted come from the bus.
        EventBus.OnLensHealthChanged += _ => { };
        // One raise beforehand keeps first-use costs out of the measurement. The counter covers
        // this thread alone, so work on other threads does not disturb it.
        EventBus.TriggerLensHealthChanged(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) EventBus.TriggerLensHealthChanged(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
