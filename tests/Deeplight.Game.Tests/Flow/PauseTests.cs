/*
 * Checks that the game pauses and resumes by the Escape key, by the drawn buttons and by SetPause,
 * and that it refuses to pause when another panel holds the screen. The tests drive a GameFlow and
 * compare three things that must agree: IsPaused, the time scale and what the scene draws.
 */
using Deeplight.Engine.Input;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Tests.Flow;

public class PauseTests
{
    [Fact]
    public void Escape_PausesAndResumes_AndShowsThePausePanelMeanwhile()
    {
        using var flow = new GameFlow();
        flow.StartGame();

        flow.Tap(Key.Escape);
        Assert.True(GameFlow.Game.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        flow.Step();
        Assert.True(flow.Host.DrawList.ContainsText("PAUSED"));
        Assert.Null(flow.TextOf("Timer"));

        flow.Tap(Key.Escape);
        Assert.False(GameFlow.Game.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(flow.Host.DrawList.ContainsText("PAUSED"));
        Assert.NotNull(flow.TextOf("Timer"));
    }

    [Fact]
    public void PauseButtonAndResumeButton()
    {
        using var flow = new GameFlow();
        flow.StartGame();
        flow.ClickDrawn("PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        // This click is handled while the time scale is 0, so the interface has to keep working in
        // a frozen game.
        flow.ClickDrawn("ResumeButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameFlow.Game.IsPaused);
        Assert.NotNull(flow.TextOf("Timer"));
    }

    /// <summary>
    /// The names choose the branch in the test below, where anything other than the first two ends
    /// in a game over.
    /// </summary>
    public static TheoryData<string> PanelsThatIgnoreEscape => ["countdown", "upgrade offer", "game over"];

    [Theory]
    [MemberData(nameof(PanelsThatIgnoreEscape))]
    public void Escape_DoesNothing_WhileTheCountdownUpgradeOfferOrGameOverShows(string moment)
    {
        using var flow = new GameFlow();
        // The countdown runs in normal time, while the upgrade offer and the game over have
        // already frozen the game.
        float scale = 1f;
        if (moment != "countdown")
        {
            flow.StartGame();
            if (moment == "upgrade offer") EventBus.TriggerBossEnd();
            else EventBus.TriggerLensDestroyed();
            scale = 0f;
        }
        // Read instead of assumed, since the rule is only that Escape leaves it as it was.
        bool paused = GameFlow.Game.IsPaused;

        // Three taps, an odd number, because an Escape that did toggle the pause would cancel
        // itself out after two or four.
        flow.Tap(Key.Escape);
        flow.Tap(Key.Escape);
        flow.Tap(Key.Escape);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(paused, GameFlow.Game.IsPaused);
        Assert.False(flow.Host.DrawList.ContainsText("PAUSED"));

        if (moment == "upgrade offer")
        {
            EventBus.TriggerProgressSelected(); // the upgrade's own raise resumes the game instead of freezing it
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(GameFlow.Game.IsPaused);
            flow.Step(3);
            Assert.Equal(GameTimer.FormatTime(GameFlow.FirstPhase + 5f - 0.3f), flow.TextOf("Timer"));
        }
    }

    [Fact]
    public void SetPause_BeforeTheCountdownEnds_DoesNothing_AndResumingAlwaysResumes()
    {
        using var flow = new GameFlow();
        GameFlow.Game.SetPause(true);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameFlow.Game.IsPaused);
        // Frozen by hand, with IsPaused still false: resuming must write the time scale back to 1
        // even when no pause was recorded.
        Time.TimeScale = 0f;
        GameFlow.Game.SetPause(false);
        Assert.Equal(1f, Time.TimeScale);
    }
}
