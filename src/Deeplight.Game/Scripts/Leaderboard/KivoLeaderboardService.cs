using System.Globalization;
using System.Text.RegularExpressions;
using Deeplight.Engine.Online;

namespace Deeplight.Game.Scripts.Leaderboard;

/// <summary>
/// The game's one client of the online leaderboard. The first instance lives for the whole run:
/// it signs the device in anonymously, makes the default player name and learns the names already
/// on the board. Submissions and reads report only through the event hub (OnScoreAdded,
/// OnLeaderboardLoaded); every await comes back on the main thread in a later frame.
/// </summary>
public sealed partial class KivoLeaderboardService : Component
{
    private const string LAST_STARS_KEY = "LastStars";

    public static KivoLeaderboardService? Instance { get; private set; }

    // Kivo Settings
    public string leaderboardId = "highscores_global";
    public int maxEntries = 100;
    public string defaultPlayerName = "anonym";

    // Name Validation
    public bool enableNameValidation = true;
    public int minNameLength = 2;
    public int maxNameLength = 12;
    public bool allowOnlyAlphanumeric = true;

    /// <summary>The online services; when none is set, the engine's installed client is made at creation.</summary>
    public IGameServicesClient? services;

    private bool isInitialized;
    private readonly HashSet<string> existingPlayerNames = new(StringComparer.Ordinal);

    /// <summary>The whole of one submission or read, sign-in included, ends within this time.</summary>
    internal TimeSpan requestBound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The score that the send being reported by OnScoreAdded(true) carried; set before the event,
    /// so its handlers can tell a lower confirmed score from the one they hold.
    /// </summary>
    public int? LastConfirmedScore { get; private set; }

    /// <summary>Whether the read being reported by OnLeaderboardLoaded failed (its list is then empty).</summary>
    public bool LastReadFailed { get; private set; }

    /// <summary>False for a board on this machine, which is there with or without a network.</summary>
    public bool NeedsNetwork => services is null || services.NeedsNetwork;

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        ProcessState.Register(ResetInstance);
        DontDestroyOnLoad(GameObject);
        Initialization = InitializeKivo();
    }

    /// <summary>The latest sign-in attempt; it never fails (failures are logged).</summary>
    internal Task Initialization { get; private set; } = Task.CompletedTask;

    /// <summary>Forgets the client (tests start each run without one).</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>
    /// Signs in again when the last attempt failed; an attempt still on its way is shared. The
    /// device coming online and every send and read call it, so a run started offline or with the
    /// server down catches up once it can.
    /// </summary>
    public Task RetrySignIn()
    {
        if (!isInitialized && Initialization.IsCompleted) Initialization = InitializeKivo();
        return Initialization;
    }

    private async Task InitializeKivo()
    {
        try
        {
            services ??= GameServices.CreateClient();
            await services.InitializeAsync();
            await services.SignInAnonymouslyAsync();
            isInitialized = true;
            defaultPlayerName = defaultPlayerName + "_" + First4(services.PlayerId);
            await RefreshExistingNames(CancellationToken.None);
        }
        catch (Exception e)
        {
            Log.Error("Failed to initialize Kivo: " + e.Message);
        }
    }

    public void AddScore(string? playerName, int score, int stars) => _ = AddScoreAsync(playerName, score, stars);

    private async Task AddScoreAsync(string? playerName, int score, int stars)
    {
        bool added = await WithinBound(bound => SendScore(playerName, score, stars, bound), "Failed to submit score: ", false);
        LastConfirmedScore = added ? score : null;
        EventBus.TriggerScoreAdded(added);
    }

    /// <summary>Sign-in if need be, the name rules, the rename and the score; logs its own failures. True when the board confirmed the score.</summary>
    private async Task<bool> SendScore(string? playerName, int score, int stars, CancellationToken bound)
    {
        if (!isInitialized) await RetrySignIn().WaitAsync(bound);
        if (!isInitialized)
        {
            Log.Error("Kivo not initialized!");
            return false;
        }

        await RefreshExistingNames(bound);

        string? name = playerName;
        // The game's own default name is not the player's typing: it is sent as it is.
        if (enableNameValidation && playerName != defaultPlayerName)
        {
            var verdict = ValidatePlayerName(playerName);
            if (!verdict.IsValid)
            {
                Log.Error("Invalid player name: " + verdict.ErrorMessage);
                return false;
            }
            name = verdict.CleanName;
        }
        if (string.IsNullOrWhiteSpace(name)) name = defaultPlayerName;

        try
        {
            Preferences.SetInt(LAST_STARS_KEY, stars);
            Preferences.Save();
            await services!.UpdatePlayerNameAsync(name, bound);
        }
        catch (Exception e) when (!bound.IsCancellationRequested)
        {
            // The score still goes out, under the name the account already has.
            Log.Error("Failed to set player name: " + e.Message);
        }
        return await SubmitScoreToLeaderboard(score, bound);
    }

    private async Task<bool> SubmitScoreToLeaderboard(int score, CancellationToken bound)
    {
        try
        {
            bound.ThrowIfCancellationRequested();
            await services!.AddScoreAsync(leaderboardId, score, bound);
            return true;
        }
        catch (Exception e) when (!bound.IsCancellationRequested)
        {
            Log.Error("Failed to submit score: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Runs one whole operation under the request bound: its answer, or <paramref name="failed"/>
    /// with the failure logged after <paramref name="failurePrefix"/> once it throws or the bound
    /// passes (a transport that ignores the token is cut off all the same).
    /// </summary>
    private async Task<T> WithinBound<T>(Func<CancellationToken, Task<T>> operation, string failurePrefix, T failed)
    {
        var bound = new CancellationTokenSource(requestBound);
        try
        {
            return await operation(bound.Token).WaitAsync(bound.Token);
        }
        catch (Exception e)
        {
            Log.Error(failurePrefix + (bound.IsCancellationRequested ? NoAnswerWithinBound() : e.Message));
            return failed;
        }
    }

    public void GetLeaderboard() => _ = GetLeaderboardAsync();

    private async Task GetLeaderboardAsync()
    {
        var entries = await WithinBound(ReadBoard, "Failed to get leaderboard: ", null);
        LastReadFailed = entries is null;
        EventBus.TriggerLeaderBoardLoaded(entries ?? []);
    }

    /// <summary>The rows of the top of the board, or null when the read failed (logged).</summary>
    private async Task<List<LeaderboardEntry>?> ReadBoard(CancellationToken bound)
    {
        if (!isInitialized) await RetrySignIn().WaitAsync(bound);
        if (!isInitialized)
        {
            Log.Error("Kivo not initialized!");
            return null;
        }

        try
        {
            var page = await services!.GetScoresAsync(leaderboardId, 0, maxEntries, bound);
            var entries = new List<LeaderboardEntry>();
            string? playerId = services.PlayerId;
            existingPlayerNames.Clear();
            foreach (var row in page.Results)
            {
                string name = string.IsNullOrEmpty(row.PlayerName) ? "Player_" + First4(row.PlayerId) : row.PlayerName;
                existingPlayerNames.Add(StoredNameStem(name));
                bool isCurrentPlayer = row.PlayerId == playerId;
                entries.Add(new LeaderboardEntry
                {
                    rank = row.Rank + 1,
                    playerName = name,
                    score = WholePart(row.Score),
                    metadata = row.Metadata ?? "",
                    isCurrentPlayer = isCurrentPlayer,
                    stars = isCurrentPlayer ? Preferences.GetInt(LAST_STARS_KEY, 0) : 0,
                });
            }
            return entries;
        }
        catch (Exception e) when (!bound.IsCancellationRequested)
        {
            Log.Error("Failed to get leaderboard: " + e.Message);
            return null;
        }
    }

    private async Task RefreshExistingNames(CancellationToken bound)
    {
        if (!isInitialized) return;
        try
        {
            var page = await services!.GetScoresAsync(leaderboardId, 0, maxEntries, bound);
            existingPlayerNames.Clear();
            foreach (var row in page.Results)
                if (!string.IsNullOrEmpty(row.PlayerName))
                    existingPlayerNames.Add(StoredNameStem(row.PlayerName).ToLowerInvariant());
        }
        catch (Exception e) when (!bound.IsCancellationRequested)
        {
            Log.Error("Failed to refresh existing names: " + e.Message);
        }
    }

    private string NoAnswerWithinBound()
        => string.Format(CultureInfo.InvariantCulture, "the leaderboard did not answer within {0:0.#} s.", requestBound.TotalSeconds);

    /// <summary>Renames the signed-in player; reports nothing but a failure in the log.</summary>
    public void SetPlayerName(string name) => _ = SetPlayerNameAsync(name);

    private async Task SetPlayerNameAsync(string name)
    {
        try
        {
            var client = services ?? throw new GameServicesException("No game-services client is installed.");
            await client.UpdatePlayerNameAsync(name);
        }
        catch (Exception e)
        {
            Log.Error("Failed to set player name: " + e.Message);
        }
    }

    public NameValidationResult CheckNameValidity(string? playerName) => ValidatePlayerName(playerName);

    public NameValidationResult ValidatePlayerName(string? playerName)
    {
        if (string.IsNullOrWhiteSpace(playerName)) return Invalid("Name cannot be empty");
        if (playerName.Length < minNameLength) return Invalid(string.Format(CultureInfo.InvariantCulture, "Name must be at least {0} characters long", minNameLength));
        if (playerName.Length > maxNameLength) return Invalid(string.Format(CultureInfo.InvariantCulture, "Name cannot exceed {0} characters", maxNameLength));
        if (allowOnlyAlphanumeric && !LettersAndDigits().IsMatch(playerName)) return Invalid("Only letters and numbers are allowed");
        string stem = JudgedNameStem(playerName);
        if (existingPlayerNames.Contains(stem)) return Invalid("Name '" + stem + "' is already taken");
        return new NameValidationResult { IsValid = true, CleanName = playerName };

        static NameValidationResult Invalid(string message) => new() { IsValid = false, ErrorMessage = message };
    }

    /// <summary>The part of a name being judged that the "already taken" test compares: without its first and last 4 characters from 6 on.</summary>
    internal static string JudgedNameStem(string name) => name.Length >= 6 ? name.Substring(1, name.Length - 5) : name;

    /// <summary>The same for a name read from the board: without its first and last 5 characters from 7 on.</summary>
    internal static string StoredNameStem(string name) => name.Length >= 7 ? name.Substring(1, name.Length - 6) : name;

    private static string First4(string? playerId) => playerId is null ? "" : playerId[..Math.Min(4, playerId.Length)];

    private static int WholePart(double score) => (int)Math.Clamp(Math.Truncate(score), int.MinValue, int.MaxValue);

    // \z, not $: "$" would also let a name end in a line feed.
    [GeneratedRegex(@"^[a-zA-Z0-9]+\z")]
    private static partial Regex LettersAndDigits();
}
