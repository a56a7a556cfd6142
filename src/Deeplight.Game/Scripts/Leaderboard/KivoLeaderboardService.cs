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

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        ProcessState.Register(ResetInstance);
        DontDestroyOnLoad(gameObject);
        Initialization = InitializeKivo();
    }

    /// <summary>The initialisation started at creation; it never fails (failures are logged).</summary>
    internal Task Initialization { get; private set; } = Task.CompletedTask;

    /// <summary>Forgets the client (tests start each run without one).</summary>
    internal static void ResetInstance() => Instance = null;

    private async Task InitializeKivo()
    {
        try
        {
            services ??= GameServices.CreateClient();
            await services.InitializeAsync();
            await services.SignInAnonymouslyAsync();
            isInitialized = true;
            defaultPlayerName = defaultPlayerName + "_" + First4(services.PlayerId);
            await RefreshExistingNames();
        }
        catch (Exception e)
        {
            Log.Error("Failed to initialize Kivo: " + e.Message);
        }
    }

    public void AddScore(string? playerName, int score, int stars) => _ = AddScoreAsync(playerName, score, stars);

    private async Task AddScoreAsync(string? playerName, int score, int stars)
    {
        if (!isInitialized)
        {
            Log.Error("Kivo not initialized!");
            EventBus.TriggerScoreAdded(false);
            return;
        }

        await RefreshExistingNames();

        string? name = playerName;
        if (enableNameValidation)
        {
            var verdict = ValidatePlayerName(playerName);
            if (!verdict.IsValid)
            {
                Log.Error("Invalid player name: " + verdict.ErrorMessage);
                EventBus.TriggerScoreAdded(false);
                return;
            }
            name = verdict.CleanName;
        }
        if (string.IsNullOrWhiteSpace(name)) name = defaultPlayerName;

        try
        {
            Preferences.SetInt(LAST_STARS_KEY, stars);
            Preferences.Save();
            await services!.UpdatePlayerNameAsync(name);
        }
        catch (Exception e)
        {
            // The score still goes out, under the name the account already has.
            Log.Error("Failed to set player name: " + e.Message);
        }
        await SubmitScoreToLeaderboard(score);
    }

    private async Task SubmitScoreToLeaderboard(int score)
    {
        try
        {
            await services!.AddScoreAsync(leaderboardId, score);
            EventBus.TriggerScoreAdded(true);
        }
        catch (Exception e)
        {
            Log.Error("Failed to submit score: " + e.Message);
            EventBus.TriggerScoreAdded(false);
        }
    }

    public void GetLeaderboard() => _ = GetLeaderboardAsync();

    private async Task GetLeaderboardAsync()
    {
        if (!isInitialized)
        {
            Log.Error("Kivo not initialized!");
            EventBus.TriggerLeaderBoardLoaded([]);
            return;
        }

        List<LeaderboardEntry> entries;
        try
        {
            var page = await services!.GetScoresAsync(leaderboardId, 0, maxEntries);
            entries = [];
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
        }
        catch (Exception e)
        {
            Log.Error("Failed to get leaderboard: " + e.Message);
            EventBus.TriggerLeaderBoardLoaded([]);
            return;
        }
        EventBus.TriggerLeaderBoardLoaded(entries);
    }

    private async Task RefreshExistingNames()
    {
        if (!isInitialized) return;
        try
        {
            var page = await services!.GetScoresAsync(leaderboardId, 0, maxEntries);
            existingPlayerNames.Clear();
            foreach (var row in page.Results)
                if (!string.IsNullOrEmpty(row.PlayerName))
                    existingPlayerNames.Add(StoredNameStem(row.PlayerName).ToLowerInvariant());
        }
        catch (Exception e)
        {
            Log.Error("Failed to refresh existing names: " + e.Message);
        }
    }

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
