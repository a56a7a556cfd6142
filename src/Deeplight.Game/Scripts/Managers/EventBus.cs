namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The process-wide hub through which the game's components tell each other what happened.
/// Each event is an immutable list of handlers: subscribing appends (a handler may be there
/// twice), unsubscribing takes out the last equal one, and a raise calls the list it read when
/// it began, so changes made during a raise only affect later raises. Both changes are atomic.
/// A handler that throws is logged and the raise goes on with the next one.
/// </summary>
public static class EventBus
{
    // Runs before the first subscription: every later boot in this process starts with no handlers.
    static EventBus() => ProcessState.Register(ClearAllSubscriptions);

    public static event Action? OnGameStart;
    public static event Action? OnGameOpen;
    public static event Action? OnGameOver;
    public static event Action? OnGameWin;
    public static event Action<bool>? OnMenuOpen;
    public static event Action? OnTimerEnd;
    public static event Action<int, int, int>? OnSubmitResult;
    public static event Action<List<LeaderboardEntry>>? OnLeaderboardLoaded;
    public static event Action<bool>? OnScoreAdded;
    public static event Action<int>? OnEnemyScored;
    public static event Action? OnBossStart;
    public static event Action? OnBossEnd;
    public static event Action? OnBossDied;
    public static event Action<float>? OnLensHealthChanged;
    public static event Action? OnLensDamaged;
    public static event Action? OnLensDestroyed;
    public static event Action<int>? OnIterationUpdated;
    public static event Action? OnProgressSelected;
    public static event Action? OnEnemyRegenStart;
    public static event Action<string>? OnDeleteConfig;

    public static void TriggerGameStart() => Raise(OnGameStart);
    public static void TriggerGameOpen() => Raise(OnGameOpen);
    public static void TriggerGameOver() => Raise(OnGameOver);
    public static void TriggerGameWin() => Raise(OnGameWin);
    public static void TriggerMenuOpen(bool isMenuOpen) => Raise(OnMenuOpen, isMenuOpen);
    public static void TriggerTimerEnd() => Raise(OnTimerEnd);
    public static void TriggerSubmitResult(int score, int time, int stars) => Raise(OnSubmitResult, score, time, stars);
    public static void TriggerLeaderBoardLoaded(List<LeaderboardEntry> entryList) => Raise(OnLeaderboardLoaded, entryList);
    public static void TriggerScoreAdded(bool isScoreAdded) => Raise(OnScoreAdded, isScoreAdded);
    public static void TriggerEnemyScored(int points) => Raise(OnEnemyScored, points);
    public static void TriggerBossStart() => Raise(OnBossStart);
    public static void TriggerBossEnd() => Raise(OnBossEnd);
    public static void TriggerBossDied() => Raise(OnBossDied);
    public static void TriggerLensHealthChanged(float healthPercentage) => Raise(OnLensHealthChanged, healthPercentage);
    public static void TriggerLensDamaged() => Raise(OnLensDamaged);
    public static void TriggerLensDestroyed() => Raise(OnLensDestroyed);
    public static void TriggerIterationUpdated(int iteration) => Raise(OnIterationUpdated, iteration);
    public static void TriggerProgressSelected() => Raise(OnProgressSelected);
    public static void TriggerEnemyRegenStart() => Raise(OnEnemyRegenStart);
    public static void TriggerDeleteConfig(string configName) => Raise(OnDeleteConfig, configName);

    /// <summary>Empties every event's list.</summary>
    public static void ClearAllSubscriptions()
    {
        OnGameStart = null;
        OnGameOpen = null;
        OnGameOver = null;
        OnGameWin = null;
        OnMenuOpen = null;
        OnTimerEnd = null;
        OnSubmitResult = null;
        OnLeaderboardLoaded = null;
        OnScoreAdded = null;
        OnEnemyScored = null;
        OnBossStart = null;
        OnBossEnd = null;
        OnBossDied = null;
        OnLensHealthChanged = null;
        OnLensDamaged = null;
        OnLensDestroyed = null;
        OnIterationUpdated = null;
        OnProgressSelected = null;
        OnEnemyRegenStart = null;
        OnDeleteConfig = null;
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Report(e, h); }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T a)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a); }
            catch (Exception e) { Report(e, h); }
        }
    }

    private static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b, c); }
            catch (Exception e) { Report(e, h); }
        }
    }

    private static void Report(Exception e, Delegate handler)
        => Log.Exception(e, $"Event handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed");
}
