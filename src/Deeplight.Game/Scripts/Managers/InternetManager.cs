using System.Collections;
using Deeplight.Engine.Online;
using Deeplight.Game.Scripts.Leaderboard;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// Polls every few real seconds whether the leaderboard can be reached (a board on this machine
/// always can; a server needs the device's network), offers the last answer as <see cref="IsOnline"/>,
/// and when it comes online signs the leaderboard client in again if need be and sends the stored
/// best score; also at quit. The poll runs on unscaled time, so it goes on while the game stands still.
/// </summary>
public sealed class InternetManager : Component
{
    private static InternetManager? instance;

    private bool isOnline;
    private readonly float checkInterval;

    public static event Action? OnInternetConnected;
    public static event Action? OnInternetDisconnected;

    public InternetManager()
    {
        checkInterval = 5f;
    }

    /// <summary>The last polled state; without a manager, the state right now.</summary>
    public static bool IsOnline => instance == null ? LeaderboardReachable() : instance.isOnline;

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        ProcessState.Register(ResetInstance);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        CheckInternet();
        StartRoutine(CheckInternetRoutine());
    }

    public IEnumerator CheckInternetRoutine()
    {
        var wait = new WaitUnscaledSeconds(0f);
        while (true)
        {
            wait.Seconds = checkInterval;
            yield return wait;
            CheckInternet();
        }
    }

    public void CheckInternet()
    {
        bool wasOnline = isOnline;
        isOnline = LeaderboardReachable();
        if (wasOnline && !isOnline)
        {
            OnInternetDisconnected?.Invoke();
        }
        else if (!wasOnline && isOnline)
        {
            OnInternetConnected?.Invoke();
            var client = KivoLeaderboardService.Instance;
            if (client != null) client!.RetrySignIn();
            TrySubmitPendingScores();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckInternet();
    }

    protected override void OnApplicationQuit()
    {
        if (isOnline) ScorePersistence.SubmitBestScore();
    }

    private static void TrySubmitPendingScores() => ScorePersistence.SubmitBestScore();

    private static bool LeaderboardReachable()
    {
        var client = KivoLeaderboardService.Instance;
        if (client != null && !client!.NeedsNetwork) return true;
        return Reachability.InternetReachability != NetworkReachability.NotReachable;
    }

    /// <summary>Forgets the manager and the static handlers (tests start each run without them).</summary>
    internal static void ResetInstance()
    {
        instance = null;
        OnInternetConnected = null;
        OnInternetDisconnected = null;
    }
}
