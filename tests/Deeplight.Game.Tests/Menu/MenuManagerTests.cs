/*
 * Follows MenuManager together with the scene switcher, the clock, the music and the menu event.
 * Tests run whole scenes through GameFlow or a plain test host, and add a MenuManager with a fresh
 * panel where they call it directly. EventRecorder keeps each event as text, with the time scale
 * and scene at the moment it was raised, so the strings also check the order of the changes.
 * Direct calls that switch scenes are followed by a step before the scene is read.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Flow;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Menu;

public class MenuManagerTests
{
    /// <summary>
    /// Looked up at each use, so a test does not hold on to an instance across a scene change.
    /// </summary>
    private static GameSceneManagerWrapper Switcher => GameSceneManagerWrapper.Instance!;

    private static bool Playing(SoundType type) => AudioManager.Instance!.IsPlaying(type);

    [Fact]
    public void TheMenuScene_OpensItsPanelAtStart_StopsTime_AndPlaysTheMenuMusic_AlsoAfterComingBack()
    {
        // The music checks need the sounds to be ready, so this waits up to a minute and fails
        // here if they are not.
        Assert.True(GameSounds.WaitUntilReady(TimeSpan.FromSeconds(60)));
        using var host = GameTestHost.Create(GameFlow.Frame);
        // Created before the scene loads, or the event of the panel opening at start would be
        // missed.
        using var events = new EventRecorder();
        host.LoadScene("Menu");
        Assert.Equal(["MenuOpen True ts=0 scene=Menu"], events.Raised);
        Assert.True(GameObject.Find("MainMenuPanel")!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Playing(SoundType.MenuMusic));

        Switcher.StartGame();
        host.Step();
        Assert.True(Playing(SoundType.GameMusic));
        Assert.False(Playing(SoundType.MenuMusic));

        GameManager.Instance!.ExitMenu();
        host.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.True(Playing(SoundType.MenuMusic));
        Assert.False(Playing(SoundType.GameMusic));
    }

    [Theory]
    // button, scene it opens, time scale after, the menu event raised (none for the leaderboard)
    [InlineData("PlayButton", "Game", 1f, "MenuOpen False ts=1 scene=Menu")]
    [InlineData("TutorialButton", "Tutorial", 1f, "MenuOpen False ts=1 scene=Menu")]
    [InlineData("LeaderboardButton", "Leaderboard", 0f, null)]
    public void MenuButtons_OpenTheirScene_ThroughTheSwitcher(string button, string scene, float timeScale, string? raised)
    {
        using var flow = new GameFlow("Menu");
        // Created after the menu has opened, so only events caused by the click are recorded. The
        // expected text shows time already running while the Menu scene is still active.
        using var events = new EventRecorder();
        flow.ClickDrawn(button);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Equal("Menu", Switcher.GetPreviousSceneName());
        Assert.Equal(raised is null ? [] : [raised], events.Raised);
        Assert.Equal(timeScale, Time.TimeScale); // the leaderboard keeps the open menu's 0
    }

    [Fact]
    public void ExitButton_AsksTheApplicationToQuit()
    {
        using var flow = new GameFlow("Menu");
        Assert.False(flow.Host.Runtime.QuitRequested);
        flow.ClickDrawn("ExitButton");
        Assert.True(flow.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void APanelClosedAtStart_RunsTime_AndRaisesNothing_AndOpenAndCloseSwitchIt()
    {
        using var flow = new GameFlow("Menu");
        using var events = new EventRecorder();
        // Neither 0 nor 1, so the later value of 1 must have been set by the closed panel's start.
        Time.TimeScale = 0.5f;
        var panel = new GameObject("Panel");
        // The callback assigns the panel before the component starts, when the panel is closed.
        var menu = new GameObject("Menu").AddComponent<MenuManager>(m => m.mainMenuPanel = panel);
        flow.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(events.Raised);

        menu.OpenMenu();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(["MenuOpen True ts=0 scene=Menu"], events.Raised);
        menu.Close();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Still the one event from OpenMenu: Close raises none of its own.
        Assert.Single(events.Raised);
    }

    [Fact]
    public void Restart_ReloadsTheSceneWithoutRecordingIt_AndMainMenuGoesBack()
    {
        using var flow = new GameFlow("Menu");
        Switcher.StartGame();
        flow.Step();
        var menu = new GameObject("Menu").AddComponent<MenuManager>(m => m.mainMenuPanel = new GameObject("Panel"));
        // Kept to prove a real reload, since the scene name is the same before and after.
        var oldGame = GameManager.Instance;
        menu.Restart();
        flow.Step();
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.NotSame(oldGame, GameManager.Instance);
        // Had the restart been recorded, the previous scene would now be Game.
        Assert.Equal("Menu", Switcher.GetPreviousSceneName());

        // The first menu object belonged to the scene that was reloaded, so a new one is needed.
        menu = new GameObject("Menu").AddComponent<MenuManager>(m => m.mainMenuPanel = new GameObject("Panel"));
        flow.Step();
        menu.MainMenu();
        flow.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal("Game", Switcher.GetPreviousSceneName());
    }

    [Fact]
    public void IsActive_ReadsThePanelsOwnFlag_AndIsFalseWithoutAPanel()
    {
        using var flow = new GameFlow("Menu");
        var parent = new GameObject("Parent");
        var panel = new GameObject("Panel", parent.Transform);
        var menu = new GameObject("Menu").AddComponent<MenuManager>(m => m.mainMenuPanel = panel);
        parent.SetActive(false);
        // The inactive parent hides the panel, yet its own flag is still set, and that flag is
        // what counts.
        Assert.True(menu.IsActive());
        panel.SetActive(false);
        Assert.False(menu.IsActive());
        Assert.False(new GameObject("Bare").AddComponent<MenuManager>().IsActive());
    }
}
