using System.Collections;
using Deeplight.Engine.Online;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// Polls the device's network every few seconds of scaled time, offers the last answer as
/// <see cref="IsOnline"/>, and sends the stored best score when the device comes online and at quit.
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

    /// <summary>The last polled state; without a manager, the device's state right now.</summary>
    public static bool IsOnline => instance == null ? DeviceIsOnline() : instance.isOnline;

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        ProcessState.Register(ResetInstance);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        CheckInternet();
        StartRoutine(CheckInternetRoutine());
    }

    public IEnumerator CheckInternetRoutine()
    {
        while (true)
        {
            yield return new WaitSeconds(checkInterval);
            CheckInternet();
        }
    }

    public void CheckInternet()
    {
        bool wasOnline = isOnline;
        isOnline = DeviceIsOnline();
        if (wasOnline && !isOnline)
        {
            OnInternetDisconnected?.Invoke();
        }
        else if (!wasOnline && isOnline)
        {
            OnInternetConnected?.Invoke();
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

    private static bool DeviceIsOnline() => Reachability.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Forgets the manager and the static handlers (tests start each run without them).</summary>
    internal static void ResetInstance()
    {
        instance = null;
        OnInternetConnected = null;
        OnInternetDisconnected = null;
    }
}
