/*
 * Checks what a boss end and a broken lens do to a running game: iteration, time scale, panels,
 * high score and reported result. Each test opens a GameFlow, lets the countdown run out with
 * StartGame, and then raises the event on EventBus itself instead of playing up to it. An
 * EventRecorder, where used, is created before that raise, and the time scale it notes shows
 * whether listeners were told before or after the pause.
 */
using Deeplight.Engine.Animation;
using Deeplight.Engine.Storage;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Tests.Flow;

public class BossEndAndGameOverTests
{
    [Fact]
    public void BossEnd_CountsTheIteration_PausesAfterTellingIt_AndTheTransitionRevealsTheProgressPanel()
    {
        using var flow = new GameFlow();
        using var events = new EventRecorder();
        flow.StartGame();
        var ui = GameFlow.Find<UIManager>();
        // The coefficient grows by 0.1 with each boss end: 1 before the first, 1.1 after it and
        // 1.2 after the second.
        Assert.Equal(1f, GameFlow.Game.GetIterCoef());

        EventBus.TriggerBossEnd();
        // The recorded time scale is still 1 although the game is frozen right afterwards, so
        // listeners hear of the new iteration before the pause takes hold.
        Assert.Equal(["IterationUpdated 1 ts=1"], events.Raised.Where(e => e.StartsWith("Iteration")));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1f, GameFlow.Game.GetIteration());
        Assert.Equal(1.1f, GameFlow.Game.GetIterCoef());
        Assert.False(ui.gameUI!.GameObject.ActiveSelf);
        Assert.True(ui.transitionImage!.ActiveSelf);

        // The transition runs on real time although the game stands still.
        var animator = ui.transitionImage.GetComponent<Animator>()!;
        flow.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("End"));
        // With the frame already stepped, this stops one frame short of the transition's length,
        // where the panel must still be hidden. The next two frames carry it past the end.
        flow.Step((int)(TransitionAnimation.Seconds / GameFlow.Frame) - 2);
        Assert.False(ui.progressPanel!.ActiveSelf);
        flow.Step(2);
        Assert.True(ui.progressPanel.ActiveSelf);
        Assert.Equal("CHOOSE AN UPGRADE", flow.TextOf("Title"));

        EventBus.TriggerProgressSelected(); // as the upgrade applier raises it
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameFlow.Game.IsPaused);
        Assert.False(ui.transitionImage.ActiveSelf);
        Assert.True(ui.gameUI.GameObject.ActiveSelf); // the heads-up display comes back
        flow.Step(6); // the next phase is 5 s longer, 0.6 s of it gone
        Assert.Equal(GameTimer.FormatTime(GameFlow.FirstPhase + 5f - 0.6f), flow.TextOf("Timer"));

        EventBus.TriggerBossEnd();
        Assert.Equal(2f, GameFlow.Game.GetIteration());
        Assert.Equal(1.2f, GameFlow.Game.GetIterCoef());
    }

    /// <summary>
    /// In both the stored and the expected column, -1 means that there is no high score key at all.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, -1)]    // nothing stored and nothing scored: nothing written
    [InlineData(-1, 50, 50)]
    [InlineData(120, 120, 120)]
    [InlineData(100, 120, 120)]
    [InlineData(200, 120, 200)]
    public void GameOver_PausesReportsTheResult_AndKeepsTheHighScoreOnlyWhenBeaten(int stored, int scored, int expected)
    {
        using var flow = new GameFlow();
        if (stored >= 0) Preferences.SetInt("HighScore", stored);
        Preferences.Save();
        using var events = new EventRecorder();
        flow.StartGame();
        EventBus.TriggerEnemyScored(scored);
        flow.Step(28); // 2.8 s of the first phase gone
        // The cast drops the fraction, as the reported result does: a phase of 30 s, for example,
        // would have 27.2 s left and report 27.
        int left = (int)(GameFlow.FirstPhase - 2.8f);

        EventBus.TriggerLensDestroyed();
        Assert.Equal(0f, Time.TimeScale);
        // Here the pause comes first, so the game over is heard at time scale 0, and the result is
        // submitted after it.
        Assert.Equal(["GameStart", "GameOver ts=0", $"SubmitResult {scored} {left} 1"], events.Raised);
        Assert.Equal(expected, Preferences.HasKey("HighScore") ? Preferences.GetInt("HighScore") : -1);
        // Already on disk: a crash or a kill now keeps it.
        var onDisk = new PreferenceStore(Deeplight.Engine.Core.Runtime.Current.Preferences.FilePath);
        // A second store opened on the same file sees what was written out, not what the running
        // store holds in memory.
        Assert.Equal(expected, onDisk.HasKey("HighScore") ? onDisk.GetInt("HighScore") : -1);
        Assert.False(GameFlow.Game.IsActive);

        flow.Step(10);
        Assert.Equal($"{scored}", flow.TextOf("ScoreText"));
        Assert.Equal($"Time remained: {left}s", flow.TextOf("TimeText"));

        EventBus.TriggerLensDestroyed(); // again: the panel is told, no second result
        Assert.Equal(["GameStart", "GameOver ts=0", $"SubmitResult {scored} {left} 1", "GameOver ts=0"], events.Raised);
    }

    [Fact]
    public void GameOver_InTheBossPhase_ReportsNoTimeLeft()
    {
        using var flow = new GameFlow();
        using var events = new EventRecorder();
        flow.StartGame();
        var timer = GameFlow.Find<GameTimer>();
        // Goes 20 frames, or 2 s, beyond the end of the first phase, so the lens breaks while the
        // timer stands at zero and shows its boss text.
        flow.Step(GameFlow.FirstPhaseFrames + 20);
        EventBus.TriggerLensDestroyed();
        Assert.Contains("SubmitResult 0 0 1", events.Raised);
        Assert.Equal("SUB TIME", timer.timerText!.Content);
    }

    [Fact]
    public void LeavingTheScene_SetsTheTimeScaleBackToOne()
    {
        using var flow = new GameFlow();
        flow.StartGame();
        EventBus.TriggerLensDestroyed();
        Assert.Equal(0f, Time.TimeScale);
        // The time scale outlives a scene, so without the reset the next scene would open frozen
        // at 0.
        flow.Host.LoadScene("Leaderboard");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(GameManager.Instance == null);
    }
}
