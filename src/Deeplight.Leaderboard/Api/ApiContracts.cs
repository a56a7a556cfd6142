namespace Deeplight.Leaderboard.Api;

// The JSON bodies of the leaderboard's HTTP API (camelCase on the wire).

public sealed record SignInRequest(string? DeviceCredential);

public sealed record SignInResponse(string PlayerId, string SessionToken);

public sealed record PlayerResponse(string PlayerId, string? Name);

public sealed record RenameRequest(string? Name);

public sealed record ScoreRequest(double? Score);

public sealed record ScoreResponse(string PlayerId, string? PlayerName, int Rank, int Score);

public sealed record PageResponse(IReadOnlyList<ScoreResponse> Results, int Offset, int Limit, int Total);

public sealed record ErrorResponse(string Error);

/// <summary>The paths of the API, shared by the server and its HTTP client.</summary>
public static class ApiRoutes
{
    public const string Health = "/v1/health";
    public const string SignIn = "/v1/auth/anonymous";
    public const string Me = "/v1/players/me";
    public const string MyName = "/v1/players/me/name";
    public const string Scores = "/v1/leaderboards/{leaderboardId}/scores";

    public static string ScoresOf(string leaderboardId) => $"/v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores";
}

/// <summary>How both sides write and read the bodies: camelCase, numbers only as JSON numbers.</summary>
public static class ApiJson
{
    public static readonly System.Text.Json.JsonSerializerOptions Options = new(System.Text.Json.JsonSerializerDefaults.Web)
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };
}
