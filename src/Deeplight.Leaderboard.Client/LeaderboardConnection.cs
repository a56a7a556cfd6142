using Deeplight.Engine.Core;
using Deeplight.Engine.Online;
using Deeplight.Engine.Storage;

namespace Deeplight.Leaderboard.Client;

/// <summary>
/// Chooses the game's leaderboard transport: HTTP to the server named by the environment variable
/// DEEPLIGHT_LEADERBOARD_URL or the preference "LeaderboardServerUrl", otherwise a leaderboard file
/// in the game's data folder, so a fresh machine has a working board.
/// </summary>
public static class LeaderboardConnection
{
    public const string ServerUrlVariable = "DEEPLIGHT_LEADERBOARD_URL";
    public const string ServerUrlPreference = "LeaderboardServerUrl";
    public const string DatabaseFileName = "leaderboard.db";

    /// <summary>How long any one leaderboard request may take before it fails.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Installs the chosen transport as the engine's game-services client.</summary>
    public static void Install() => GameServices.Install(() => Create(Application.DataPath, ServerUrlFromSettings()));

    public static string? ServerUrlFromSettings()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(ServerUrlVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        var fromPreferences = Preferences.GetString(ServerUrlPreference, "");
        return string.IsNullOrWhiteSpace(fromPreferences) ? null : fromPreferences.Trim();
    }

    public static IGameServicesClient Create(string dataDirectory, string? serverUrl)
    {
        var credential = DeviceCredential.LoadOrCreate(dataDirectory);
        if (serverUrl is null) return new InProcessGameServicesClient(Path.Combine(dataDirectory, DatabaseFileName), credential);
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var address))
            throw new GameServicesException($"The leaderboard server address '{serverUrl}' is not an address.");
        return new HttpGameServicesClient(address, credential);
    }
}
