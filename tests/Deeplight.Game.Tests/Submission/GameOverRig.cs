using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Online;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Leaderboard;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Leaderboard;
using Deeplight.Leaderboard.Client;

namespace Deeplight.Game.Tests.Submission;

/// <summary>
/// The game as a player meets it, on the real leaderboard in the game's data folder: the Menu
/// scene makes the online services, then a scene is opened with the scene switcher.
/// </summary>
internal sealed class GameOverRig : IDisposable
{
    public readonly OnlineTestHost Online;

    /// <param name="signedIn">false: no game-services client is installed, so the leaderboard client never signs in.</param>
    /// <param name="around">puts a hand of the test's own around the real client (which then stands for a server).</param>
    /// <param name="remote">the board stands for a server, reached only with the device's network; false: the board on this machine.</param>
    /// <param name="earlierRun">runs before the game starts, as an earlier run of the game on this device.</param>
    public GameOverRig(bool online = true, bool signedIn = true, Func<IGameServicesClient, IGameServicesClient>? around = null, bool remote = true, Action? earlierRun = null)
    {
        Func<IGameServicesClient> real = () => LeaderboardConnection.Create(Application.DataPath, null);
        around ??= remote ? board => Remote = new RemoteBoard(board, () => Online!.Online) : board => board;
        Func<IGameServicesClient>? services = () => around(real());
        Online = new OnlineTestHost(signedIn ? services : null) { Online = online };
        earlierRun?.Invoke();
        Online.Host.LoadScene("Menu");
        Online.RunUntil(() => Client.Initialization.IsCompleted);
    }

    /// <summary>The server the board stands for, when the rig made one.</summary>
    public RemoteBoard? Remote { get; private set; }

    public static KivoLeaderboardService Client => KivoLeaderboardService.Instance!;

    public static ScoreSubmitUI Form => EngineObject.FindFirstObjectByType<ScoreSubmitUI>()!;

    public static string Message => Form.messageText!.Content;

    public static Color MessageColor => Form.messageText!.Color;

    public void OpenGame()
    {
        GameSceneManagerWrapper.Instance!.StartGame();
        Online.Host.Step(2);
    }

    /// <summary>The game ends with this result; runs until the game-over card shows the form.</summary>
    public void ShowResult(int score, int secondsLeft, int stars = 1)
    {
        EventBus.TriggerGameOver();
        EventBus.TriggerSubmitResult(score, secondsLeft, stars);
        Online.Host.RunUntil(() => Form.submitPanel!.ActiveInHierarchy && Form.nameInputField!.IsFocused, 600);
    }

    /// <summary>The device's network changes and the connectivity poll sees it at once.</summary>
    public void SetOnline(bool online)
    {
        Online.Online = online;
        EngineObject.FindFirstObjectByType<InternetManager>()!.CheckInternet();
    }

    /// <summary>Replaces the typed name, as a player would by selecting it and typing.</summary>
    public void TypeName(string name)
    {
        Form.nameInputField!.Text = "";
        Form.nameInputField.ActivateInputField();
        Online.Host.Type(name);
        Online.Host.Step();
    }

    /// <summary>Points at a widget and clicks it; a scene the click asks for is loaded by the return.</summary>
    public void Click(Selectable widget)
    {
        var at = widget.ScreenRect.Center;
        Online.Host.PointerMove(at);
        Online.Host.Step();
        Online.Host.Click(at);
        Online.Host.Step(3);
    }

    public void PressEnter()
    {
        Online.Host.TapKey(Key.Enter);
        Online.Host.Step(2);
    }

    /// <summary>Runs frames until this many OnScoreAdded have been raised in all.</summary>
    public void WaitForOutcomes(int count) => Online.RunUntil(() => Online.ScoresAdded.Count >= count);

    /// <summary>Reads the board as the game does and returns the current player's scores on it.</summary>
    public List<int> MyScoresOnTheBoard()
    {
        int before = Online.Boards.Count;
        Client.GetLeaderboard();
        Online.RunUntil(() => Online.Boards.Count > before);
        return Online.Boards[^1].Entries.Where(e => e.isCurrentPlayer).Select(e => e.score).ToList();
    }

    public void Dispose() => Online.Dispose();
}
