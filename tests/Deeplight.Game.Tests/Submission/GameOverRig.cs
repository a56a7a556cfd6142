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
    /// <param name="around">puts a hand of the test's own around the real client.</param>
    public GameOverRig(bool online = true, bool signedIn = true, Func<IGameServicesClient, IGameServicesClient>? around = null)
    {
        Func<IGameServicesClient> real = () => LeaderboardConnection.Create(Application.dataPath, null);
        Func<IGameServicesClient>? services = around is null ? real : () => around(real());
        Online = new OnlineTestHost(signedIn ? services : null) { Online = online };
        Online.Host.LoadScene("Menu");
        Online.RunUntil(() => Client.Initialization.IsCompleted);
    }

    public static KivoLeaderboardService Client => KivoLeaderboardService.Instance!;

    public static ScoreSubmitUI Form => EngineObject.FindFirstObjectByType<ScoreSubmitUI>()!;

    public static string Message => Form.messageText!.text;

    public static Color MessageColor => Form.messageText!.color;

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
        Online.Host.RunUntil(() => Form.submitPanel!.ActiveInHierarchy && Form.nameInputField!.isFocused, 600);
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
        Form.nameInputField!.text = "";
        Form.nameInputField.ActivateInputField();
        Online.Host.Type(name);
        Online.Host.Step();
    }

    /// <summary>Points at a widget and clicks it; a scene the click asks for is loaded by the return.</summary>
    public void Click(Selectable widget)
    {
        var at = widget.ScreenRect.center;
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

    public void Dispose() => Online.Dispose();
}
