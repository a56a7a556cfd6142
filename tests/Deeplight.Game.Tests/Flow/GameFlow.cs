using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Flow;

/// <summary>A game scene opened headless at 10 frames a second, with helpers that read what it draws.</summary>
internal sealed class GameFlow : IDisposable
{
    public const float Frame = 0.1f;

    public readonly TestHost Host;

    public GameFlow(string scene = "Game")
    {
        Host = GameTestHost.Create(Frame);
        Host.LoadScene(scene);
    }

    public static GameManager Game => GameManager.Instance!;

    /// <summary>The designer's first timer phase, in seconds; each boss end adds 5.</summary>
    public static float FirstPhase => Deeplight.Game.Content.Configs.GameConfigs.GameData.start_time;

    /// <summary>Frames that the first timer phase lasts, and one more so it has surely run out.</summary>
    public static int FirstPhaseFrames => (int)MathF.Round(FirstPhase / Frame) + 1;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StartGame() => Host.RunUntil(() => Game.IsActive, 100);

    /// <summary>A key pressed and released; the release is seen in the second frame.</summary>
    public void Tap(Key key)
    {
        Host.TapKey(key);
        Step(2);
    }

    /// <summary>The text an object drew this frame, or null.</summary>
    public string? TextOf(string objectName) => TextCommand(objectName)?.Text;

    public DrawCommand? TextCommand(string objectName)
    {
        foreach (var c in Host.DrawList.TextCommands())
            if (c.Owner?.Name == objectName) return c;
        return null;
    }

    public bool Drew(string objectName)
    {
        foreach (var c in Host.DrawList.Commands)
            if (c.Owner?.Name == objectName) return true;
        return false;
    }

    /// <summary>Clicks the middle of the rectangle an object drew; a scene the click asks for is loaded by the return.</summary>
    public void ClickDrawn(string objectName)
    {
        Rect? rect = null;
        foreach (var c in Host.DrawList.Commands)
            if (c.Owner?.Name == objectName && c.Kind == DrawKind.Rect) { rect = c.Rect; break; }
        if (rect is null) throw new Xunit.Sdk.XunitException($"'{objectName}' drew no rectangle.");
        Host.PointerMove(rect.Value.Center);
        Step();
        Host.Click(rect.Value.Center);
        Step(3);
    }

    public static T Find<T>() where T : class => EngineObject.FindFirstObjectByType<T>()!;

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Records the raises of the game's events in order, with the time scale at each.</summary>
internal sealed class EventRecorder : IDisposable
{
    public readonly List<string> Raised = [];

    public EventRecorder()
    {
        EventBus.OnGameStart += GameStart;
        EventBus.OnTimerEnd += TimerEnd;
        EventBus.OnGameOver += GameOver;
        EventBus.OnSubmitResult += SubmitResult;
        EventBus.OnIterationUpdated += IterationUpdated;
        EventBus.OnMenuOpen += MenuOpen;
    }

    private void GameStart() => Raised.Add("GameStart");
    private void TimerEnd() => Raised.Add("TimerEnd");
    private void GameOver() => Raised.Add($"GameOver ts={Engine.Timing.Time.TimeScale}");
    private void SubmitResult(int score, int time, int stars) => Raised.Add($"SubmitResult {score} {time} {stars}");
    private void IterationUpdated(int n) => Raised.Add($"IterationUpdated {n} ts={Engine.Timing.Time.TimeScale}");
    private void MenuOpen(bool open) => Raised.Add($"MenuOpen {open} ts={Engine.Timing.Time.TimeScale} scene={SceneManager.ActiveSceneName}");

    public void Dispose()
    {
        EventBus.OnGameStart -= GameStart;
        EventBus.OnTimerEnd -= TimerEnd;
        EventBus.OnGameOver -= GameOver;
        EventBus.OnSubmitResult -= SubmitResult;
        EventBus.OnIterationUpdated -= IterationUpdated;
        EventBus.OnMenuOpen -= MenuOpen;
    }
}
