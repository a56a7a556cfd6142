/*
 * Follows the game's clock from the opening countdown through the timed phases to the longer
 * phases after each boss end. A frame lasts 0.1 s, so the tests step to chosen frame numbers and
 * compare the text, size or colour shown there with the seconds that should be left. The length of
 * the first phase comes from the game's configuration through GameFlow, and most expectations are
 * worked out from it.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Tests.Flow;

public class CountdownAndTimerTests
{
    [Fact]
    public void OpeningGame_CountsDown_ThenHidesThePanel_AndStartsTheGameOnce()
    {
        using var flow = new GameFlow();
        using var events = new EventRecorder();
        var panel = GameFlow.Find<StartPanel>();
        bool panelActiveAtStart = true;
        // Notes the panel's state at the very moment of the raise, which a check after the step
        // could not tell. It starts as true, so the test also fails if the event never comes.
        EventBus.OnGameStart += () => panelActiveAtStart = panel.GameObject.ActiveSelf;

        // Frame 1 (the load) already counted 0.1 s: 3.9 s are left.
        (int frame, string text, float size)[] expected =
        [
            (1, "3...", 72f), (15, "2...", 72f), (25, "1...", 72f), (35, "SURVIVE!", 24f), (40, "SURVIVE!", 24f),
        ];
        // Frames are counted from the load as frame 1, and each round steps only the difference.
        // The text drops the fraction: at frame 15 there are 2.5 s left and it reads 2, and below
        // one second the smaller closing word takes over.
        int at = 1;
        foreach (var (frame, text, size) in expected)
        {
            flow.Step(frame - at);
            at = frame;
            Assert.Equal(text, flow.TextOf("Countdown"));
            Assert.Equal(size, panel.timerText!.FontSize);
            Assert.False(GameFlow.Game.IsActive);
        }
        Assert.Empty(events.Raised);

        flow.Step(); // 4.1 s: below 0
        Assert.Equal(["GameStart"], events.Raised);
        Assert.False(panelActiveAtStart);
        Assert.True(GameFlow.Game.IsActive);
        Assert.Null(flow.TextOf("Countdown"));
        // The hidden panel draws nothing, but its text is already back at the full countdown.
        Assert.Equal("4...", panel.timerText!.Content);

        // Runs out the whole first phase to show that the start is not raised a second time.
        flow.Step(GameFlow.FirstPhaseFrames);
        Assert.Equal(["GameStart", "TimerEnd"], events.Raised);
    }

    [Fact]
    public void TimerPhase_ShowsMinutesAndSeconds_TurnsRedForTheLastThree_AndEndsInSubTime()
    {
        using var flow = new GameFlow();
        using var events = new EventRecorder();
        flow.StartGame(); // the timer starts counting next frame
        var red = Palettes.Abyss().errorTextColor;
        var white = new Color(1, 1, 1, 1);

        float phase = GameFlow.FirstPhase;
        int end = (int)MathF.Round(phase / GameFlow.Frame); // the frame the phase runs out
        (int frames, string text, Color color)[] expected =
        [
            (0, GameTimer.FormatTime(phase), white), (5, GameTimer.FormatTime(phase - 0.5f), white),
            (end - 35, "0:03", white), (end - 25, "0:02", red), (end - 1, "0:00", red), (end + 1, "SUB TIME", red),
        ];
        // The frame numbers count from the start of the game. With 3.5 s left the text is 0:03 and
        // still white, with 2.5 s it is 0:02 and red, and the boss text keeps the red.
        int at = 0;
        foreach (var (frames, text, color) in expected)
        {
            flow.Step(frames - at);
            at = frames;
            var drawn = flow.TextCommand("Timer")!.Value;
            Assert.Equal(text, drawn.Text);
            Assert.Equal(color, drawn.Color);
        }
        Assert.Equal(["TimerEnd"], events.Raised.Where(e => e == "TimerEnd"));
        Assert.Equal(0f, GameFlow.Find<GameTimer>().CurrentTime);
    }

    [Fact]
    public void EachBossEnd_StartsAPhaseFiveSecondsLonger_ThatCountsOnlyOnceTheUpgradeIsChosen()
    {
        using var flow = new GameFlow();
        flow.StartGame();
        // Only the raised boss ends count here: without light no boss dies on its own.
        GameFlow.Find<Deeplight.Game.Scripts.Light.LightSource>().GameObject.SetActive(false);
        GameObject.Find("LeechSpawner")!.SetActive(false); // nor does the lens break under unlit walkers
        GameObject.Find("TorpedaSpawner")!.SetActive(false); // or under the torpedoes of a boss that never dies
        var timer = GameFlow.Find<GameTimer>();
        Assert.Equal(GameFlow.FirstPhase, timer.CurrentTime);

        // The additions pile up: each phase is 5 s longer than the one before, not 5 s longer than
        // the first.
        foreach (float phase in new[] { 5f, 10f, 15f }.Select(more => GameFlow.FirstPhase + more))
        {
            flow.Host.RunUntil(() => flow.TextOf("Timer") == "SUB TIME", 1000);
            Assert.Equal(0f, timer.CurrentTime);
            EventBus.TriggerBossEnd();
            // The boss end sets the new time at once, before any frame runs; the five frames that
            // follow must not use any of it up.
            Assert.Equal(phase, timer.CurrentTime);
            flow.Step(5);
            Assert.Equal(phase, timer.CurrentTime); // paused behind the upgrade offer
            GameFlow.Game.OnProgressSelect();
            flow.Step(11);
            Assert.Equal(phase - 1.1f, timer.CurrentTime, 3);
            // After 1.1 s the fraction is dropped, which makes two less than the whole phase: 35 s
            // would leave 33.9 and show 0:33. The fixed zero for the minutes holds only while the
            // time left is under a minute.
            Assert.Equal($"0:{(int)phase - 2:00}", flow.TextOf("Timer"));
        }
    }

    /// <summary>
    /// Seconds are cut, never rounded up, so 59.999 stays at 0:59 instead of turning into 1:00.
    /// Seconds take two digits, minutes as many as they need.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "1:15")]
    [InlineData(9.99f, "0:09")]
    [InlineData(600f, "10:00")]
    [InlineData(0f, "0:00")]
    [InlineData(59.999f, "0:59")]
    public void TimerFormat(float seconds, string expected) => Assert.Equal(expected, GameTimer.FormatTime(seconds));

    [Fact]
    public void InGamePanels_StartBeforeTheStateHolder_SoTheCountdownIsShownWhenTheGameOpens()
    {
        using var flow = new GameFlow();
        Assert.True(GameFlow.Find<StartPanel>().GameObject.ActiveSelf);
        Assert.True(flow.Drew("Countdown"));
        Assert.False(flow.Drew("GameUI") || flow.Drew("Timer"));
        // A higher order runs later, which places the state holder after the panels that have to
        // be ready for the countdown.
        Assert.True(typeof(GameManager).GetCustomAttributes(typeof(ExecutionOrderAttribute), true)
            .Cast<ExecutionOrderAttribute>().Single().Order > 0);
        Assert.Equal(1f, Time.TimeScale);
    }
}
