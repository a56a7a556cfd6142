/*
 * Checks moves between the menu, game, tutorial and leaderboard scenes: which scene is recorded as
 * the previous one, what the time scale is, and when MenuOpen is raised. The tests start from the
 * menu scene and move on either through the switcher's methods or by clicking drawn buttons. The
 * recorder writes down the active scene and time scale at each raise, which shows whether the
 * raise came before the load.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Flow;

public class SceneSwitchingTests
{
    private static GameSceneManagerWrapper Switcher => GameSceneManagerWrapper.Instance!;

    [Fact]
    public void PlayFromTheMenu_RecordsTheMenu_SetsTimeScaleFirst_AndTellsTheAudioWhileTheMenuIsStillLoaded()
    {
        using var flow = new GameFlow("Menu");
        using var events = new EventRecorder();
        // The switcher holds the menu's name before any move has been made, so there is a scene to
        // go back to from the start.
        Assert.Equal("Menu", Switcher.GetPreviousSceneName());
        Time.TimeScale = 0f; // as with the menu's own panel open

        flow.ClickDrawn("PlayButton");
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        // Time was frozen before the click, so ts=1 shows the reset came before the raise, and
        // scene=Menu shows the raise came before the load.
        Assert.Equal(["MenuOpen False ts=1 scene=Menu"], events.Raised);
        Assert.Equal("Menu", Switcher.GetPreviousSceneName());
        Assert.True(flow.Drew("Countdown"));
    }

    [Fact]
    public void Transitions_RecordTheSceneLeft_AndOnlyGameMenuAndTutorialRaiseMenuOpen()
    {
        using var flow = new GameFlow("Menu");
        using var events = new EventRecorder();
        // Kept to check that the same switcher lives through every load.
        var first = Switcher;

        (Action go, string scene, string previous, string? raised)[] steps =
        [
            (() => Switcher.StartGame(), "Game", "Menu", "MenuOpen False ts=1 scene=Menu"),
            (() => Switcher.ReloadCurrentScene(), "Game", "Game", null),
            (() => Switcher.OpenLeaderboard(), "Leaderboard", "Game", null),
            (() => Switcher.LoadPreviousScene(), "Game", "Game", null),
            // The menu scene's own menu opens its panel at start and tells the audio once more.
            (() => { Time.TimeScale = 0f; Switcher.OpenMenu(); }, "Menu", "Game", "MenuOpen True ts=0 scene=Game|MenuOpen True ts=0 scene=Menu"),
            (() => Switcher.StartTutorial(), "Tutorial", "Menu", "MenuOpen False ts=1 scene=Menu"),
        ];
        // The record is cleared each round so that a step answers only for its own raises; several
        // in one step are written with a bar between them. The one frame lets the requested load
        // happen. Going back from the leaderboard leaves Game as the previous scene, not
        // Leaderboard.
        foreach (var (go, scene, previous, raised) in steps)
        {
            events.Raised.Clear();
            go();
            flow.Step();
            Assert.Equal(scene, SceneManager.ActiveSceneName);
            Assert.Equal(previous, Switcher.GetPreviousSceneName());
            Assert.Equal(raised is null ? [] : raised.Split('|'), events.Raised);
            Assert.Same(first, Switcher); // each scene's own copy removed itself
        }
    }

    [Fact]
    public void LoadPreviousScene_WithNothingRecorded_OnlyWarns()
    {
        using var flow = new GameFlow("Menu");
        // Switched off before the component is added, so the wrapper never wakes and has no scene
        // recorded, unlike the menu's own switcher.
        var unwoken = new GameObject("Switcher");
        unwoken.SetActive(false);
        var wrapper = unwoken.AddComponent<GameSceneManagerWrapper>();
        wrapper.LoadPreviousScene();
        flow.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.True(flow.Host.LogCapture.Contains(LogLevel.Warning, "No previous scene recorded."));
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("Tutorial")]
    public void GameOverControls_RestartTheSameScene_AndLeaveForTheMenu(string scene)
    {
        using var flow = new GameFlow("Menu");
        if (scene == "Game") Switcher.StartGame();
        else Switcher.StartTutorial();
        flow.Step();
        // Waits out the countdown, breaks the lens and gives the panel 1.2 s to appear. The
        // buttons must be drawn by then, because ClickDrawn throws when it finds no rectangle.
        void PlayUntilGameOverShows()
        {
            flow.StartGame();
            EventBus.TriggerLensDestroyed();
            flow.Step(12);
        }

        PlayUntilGameOverShows();
        flow.ClickDrawn("RestartButton");
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
        // A restart goes through the countdown again, so the game is not active yet and the next
        // round has to wait for it once more.
        Assert.False(GameFlow.Game.IsActive);
        Assert.True(flow.Drew("Countdown"));

        PlayUntilGameOverShows();
        flow.ClickDrawn("MenuButton");
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal(0f, Time.TimeScale); // the menu panel is open
    }
}
