/*
 * Checks when routines, calls delayed by name and async continuations run, counted in frames of a
 * headless host. A test loads a one-scene host, sets the time scale, steps a known number of
 * frames and compares what ran with the arithmetic of frame time and scale. Runner starts a
 * routine from its own Start, so the start frame is known exactly; Ticker counts calls made by
 * name. Nothing advances between steps, which makes the frame counts repeatable.
 */
using System.Collections;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Tests.Timing;

public class RoutineTimingTests
{
    /// <summary>Starts a routine from its start step and notes the frame of every step it takes.</summary>
    private sealed class Runner : Component
    {
        /// <summary>
        /// Must be set before Start runs, which calls it without a null check; Run does so while
        /// the component is being added.
        /// </summary>
        public Func<IEnumerator>? Body;
        public float TimeScaleAtStart = 1f;
        public int StartFrame;
        public Routine? Handle;

        protected internal override void Start()
        {
            // Set before the routine starts, so its first wait is already measured at this scale.
            Time.TimeScale = TimeScaleAtStart;
            StartFrame = Time.FrameCount;
            Handle = StartRoutine(Body!());
        }
    }

    /// <summary>
    /// Loads a scene with one Runner and returns both. The body needs the runner it belongs to,
    /// which does not exist until the component is created, so it is wrapped in a delegate that
    /// Start calls later. The caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost host, Runner runner) Run(Func<Runner, IEnumerator> body, float dt, float timeScale)
    {
        Runner runner = null!;
        var host = new TestHost(rt => rt.RegisterScene("S", () =>
        {
            runner = new GameObject("runner").AddComponent<Runner>(r =>
            {
                r.Body = () => body(r);
                r.TimeScaleAtStart = timeScale;
            });
        }), dt);
        host.LoadScene("S");
        return (host, runner);
    }

    /// <summary>
    /// The counts follow from wait / (counted frame time × scale): 1 / (1/60 × 0.5) = 120, and 1 /
    /// 0.1 = 10 for long frames. An unscaled wait leaves the scale out, so it still takes 60 frames
    /// at scale 0.
    /// </summary>
    public static TheoryData<string, float, float, int?> WaitCases => new()
    {
        // wait, frame time, time scale, frames after the start frame on which the routine resumes (null: never).
        // A 0.25 s frame counts as 0.1 s: the clocks cap a long frame so a stall never skips a phase.
        { "frame", 1f / 60f, 1f, 1 },
        { "frame", 1f / 60f, 0f, 1 },
        { "scaled 0", 1f / 60f, 1f, 1 },
        { "scaled 1", 1f / 60f, 1f, 60 },
        { "scaled 1", 0.25f, 1f, 10 },
        { "scaled 1", 1f / 60f, 0.5f, 120 },
        { "scaled 1", 1f / 60f, 0f, null },
        { "scaled 1", 0.25f, 0f, null },
        { "unscaled 1", 1f / 60f, 0f, 60 },
        { "unscaled 1", 0.25f, 0f, 10 },
        { "unscaled 1", 0.25f, 1f, 10 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void AWaitResumesOnTheExpectedFrame(string wait, float dt, float timeScale, int? expectedFrames)
    {
        int? resumedAt = null;
        int firstStepFrame = -1;
        IEnumerator Body(Runner r)
        {
            firstStepFrame = Time.FrameCount;
            yield return wait switch
            {
                "frame" => null,
                "scaled 0" => new WaitSeconds(0),
                "scaled 1" => new WaitSeconds(1),
                _ => new WaitUnscaledSeconds(1),
            };
            resumedAt = Time.FrameCount;
        }
        var (host, runner) = Run(Body, dt, timeScale);
        using (host)
        {
            Assert.Equal(runner.StartFrame, firstStepFrame); // the first step runs inside the start call
            // 300 frames go well past the longest finite wait of 120, so a routine still waiting
            // then is taken as never resuming.
            host.Step(300);
            // If resumedAt is still null, the subtraction gives null too, which matches the null
            // rows of the table.
            Assert.Equal(expectedFrames, resumedAt - runner.StartFrame);
        }
    }

    [Fact]
    public void StoppingFromInside_EndsTheCurrentStepAndNeverResumes_AndStoppingAgainIsSafe()
    {
        var steps = new List<string>();
        IEnumerator Body(Runner r)
        {
            steps.Add("one");
            yield return null;
            // Stop does not abort the code that calls it: the step runs on to its next yield, and
            // nothing after that yield executes.
            r.Handle!.Stop();
            steps.Add("rest of step two");
            yield return null;
            steps.Add("three");
        }
        var (host, runner) = Run(Body, 1f / 60f, 1f);
        using (host)
        {
            host.Step(5);
            Assert.Equal(["one", "rest of step two"], steps);
            Assert.True(runner.Handle!.IsFinished);
            // Stopping a finished routine must do nothing and must not throw.
            runner.StopRoutine(runner.Handle);
        }
    }

    [Fact]
    public void DeactivatingTheOwner_StopsItsRoutines_AndStartingOnAnInactiveObjectWarns()
    {
        int steps = 0;
        IEnumerator Body(Runner r)
        {
            while (true) { steps++; yield return null; }
        }
        var (host, runner) = Run(Body, 1f / 60f, 1f);
        using (host)
        {
            host.Step(3);
            runner.GameObject.SetActive(false);
            // Counted after the deactivation, so the three further frames must add nothing.
            int before = steps;
            host.Step(3);
            Assert.Equal(before, steps);
            Assert.True(runner.Handle!.IsFinished);

            // A refused start still returns a handle, one that is already finished, rather than
            // null or an exception.
            var refused = runner.StartRoutine(Body(runner));
            Assert.True(refused.IsFinished);
            Assert.Contains(host.LogCapture.Messages(LogLevel.Warning), m => m.Contains("inactive"));
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public int LastFrame = -1;
        public bool TwiceInAFrame;

        public void Tick()
        {
            // LastFrame starts at -1, which is no real frame, so the first call is not mistaken
            // for a second one.
            if (LastFrame == Time.FrameCount) TwiceInAFrame = true;
            LastFrame = Time.FrameCount;
            Ticks++;
        }

        /// <summary>
        /// Adds 100 where Tick adds 1, so the total shows which of the two ran.
        /// </summary>
        public void Once() => Ticks += 100;
    }

    /// <summary>
    /// Sixty frames of 1/60 s make 1 s, with calls due at 0.1, 0.2 and so on up to 1.0: 10 ticks.
    /// At scale 0 the 120 frames add no scaled time, so no call falls due.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 10)]
    [InlineData(0.25f, 1f, 4, 4)]   // at most once a frame: the schedule lags rather than bursts
    [InlineData(1f / 60f, 0f, 120, 0)]
    public void RepeatingCalls_RunOnScaledTime_AtMostOnceAFrame(float dt, float timeScale, int frames, int expectedTicks)
    {
        Ticker ticker = null!;
        using var host = new TestHost(rt => rt.RegisterScene("S", () => ticker = new GameObject("t").AddComponent<Ticker>()), dt);
        host.LoadScene("S");
        Time.TimeScale = timeScale;
        // The method is looked up by its name as text; nameof keeps that text right through a
        // rename.
        ticker.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        host.Step(frames);
        Assert.Equal(expectedTicks, ticker.Ticks);
        Assert.False(ticker.TwiceInAFrame);
    }

    [Fact]
    public void DelayedCalls_WaitWhileTimeStandsStill_CanBeCancelled_AndStopWithTheirOwner()
    {
        Ticker ticker = null!;
        using var host = new TestHost(rt => rt.RegisterScene("S", () => ticker = new GameObject("t").AddComponent<Ticker>()));
        host.LoadScene("S");
        ticker.Invoke(nameof(Ticker.Once), 0.5f);
        ticker.Invoke(nameof(Ticker.Tick), 0.5f);
        // Cancelling goes by name: Once, due at the same moment, stays scheduled.
        ticker.CancelInvoke(nameof(Ticker.Tick));
        Time.TimeScale = 0f;
        // Two seconds go by, well beyond the 0.5 s delay, but none of them counts as scaled time.
        host.StepSeconds(2f);
        Assert.Equal(0, ticker.Ticks);
        Time.TimeScale = 1f;
        host.StepSeconds(0.6f);
        Assert.Equal(100, ticker.Ticks);

        ticker.InvokeRepeating(nameof(Ticker.Tick), 0f, 0.1f);
        // The repeat had no initial delay, so a total still at 100 after a second shows that
        // destruction dropped it.
        EngineObject.Destroy(ticker.GameObject);
        host.StepSeconds(1f);
        Assert.Equal(100, ticker.Ticks);

        // An unknown name ends in an error log that quotes it, not in an exception.
        ticker.Invoke("NoSuchOperation", 0f);
        Assert.Contains(host.LogCapture.Messages(LogLevel.Error), m => m.Contains("NoSuchOperation"));
    }

    [Fact]
    public void AsyncContinuations_ComeBackOnTheMainThreadInALaterFrame_EvenAtTimeScaleZero()
    {
        using var host = new TestHost(rt => rt.RegisterScene("S", () => { }));
        host.LoadScene("S");
        Time.TimeScale = 0f;
        int mainThread = Environment.CurrentManagedThreadId;
        int? continuedOn = null;
        int? continuedFrame = null;
        int postedFrame = host.Frame;
        async Task Work()
        {
            // The sleep makes the await suspend; a task that had already completed would let the
            // method run on without posting anything.
            await Task.Run(() => Thread.Sleep(10));
            continuedOn = Environment.CurrentManagedThreadId;
            continuedFrame = Time.FrameCount;
        }
        var task = Work();
        // Waits without stepping, so the continuation is queued but has not run, and continuedOn
        // is still null below. The 5000 ms limit keeps a lost continuation from hanging the test.
        Assert.True(SpinWait.SpinUntil(() => host.Runtime.MainThread.Pending > 0, 5000));
        Assert.Null(continuedOn);
        // One step runs the queued continuation on the test's own thread, which also completes the
        // task.
        host.Step();
        Assert.Equal(mainThread, continuedOn);
        Assert.True(continuedFrame > postedFrame);
        Assert.True(task.IsCompletedSuccessfully);
    }
}
