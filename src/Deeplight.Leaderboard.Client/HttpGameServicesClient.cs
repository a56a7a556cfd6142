/*
 * Carries out each game-services operation as one JSON request through Send, which adds the
 * session token, applies the time-out and turns transport, time-out and parsing failures into
 * GameServicesException. SignInAnonymouslyAsync trades the device credential for the token that
 * later requests carry, so it has to come before calls that need a signed-in player. Refusal
 * builds the error for answers with a failure status.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Deeplight.Engine.Online;
using Deeplight.Leaderboard.Api;

namespace Deeplight.Leaderboard.Client;

/// <summary>The game-services client over HTTP to the leaderboard server.</summary>
public sealed class HttpGameServicesClient : IGameServicesClient, IDisposable
{
    private readonly HttpClient http;
    private readonly string deviceCredential;
    private readonly TimeSpan timeout;
    /// <summary>
    /// Null until the first sign-in succeeds; until then requests go out without an Authorization
    /// header.
    /// </summary>
    private string? token;

    public HttpGameServicesClient(Uri serverAddress, string deviceCredential, TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        // The absolute test must come first, because reading Scheme on a relative Uri throws.
        if (!serverAddress.IsAbsoluteUri || (serverAddress.Scheme != Uri.UriSchemeHttp && serverAddress.Scheme != Uri.UriSchemeHttps))
            throw new GameServicesException($"The leaderboard server address '{serverAddress}' is not an http or https address.");
        timeout = requestTimeout ?? LeaderboardConnection.RequestTimeout;
        this.deviceCredential = deviceCredential;
        // HttpClient takes ownership of a handler passed this way, so Dispose also disposes the
        // caller's handler.
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        // A trailing slash keeps a path prefix ("https://host/leaderboard/") in front of every route.
        http.BaseAddress = serverAddress.AbsoluteUri.EndsWith('/') ? serverAddress : new Uri(serverAddress.AbsoluteUri + "/");
        http.Timeout = Timeout.InfiniteTimeSpan; // each request has its own time-out below
    }

    public string? PlayerId { get; private set; }

    /// <summary>
    /// Reads the answer as a bare JsonElement because its content is not used: a success status
    /// with readable JSON is enough.
    /// </summary>
    public Task InitializeAsync(CancellationToken cancellationToken = default)
        => Send<JsonElement>(HttpMethod.Get, ApiRoutes.Health, null, cancellationToken);

    public async Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        var session = await Send<SignInResponse>(HttpMethod.Post, ApiRoutes.SignIn, new SignInRequest(deviceCredential), cancellationToken).ConfigureAwait(false);
        // Assigned only after the request succeeded, so a failed sign-in leaves the previous token
        // and PlayerId in place.
        token = session.SessionToken;
        PlayerId = session.PlayerId;
    }

    public async Task<string?> GetPlayerNameAsync(CancellationToken cancellationToken = default)
        => (await Send<PlayerResponse>(HttpMethod.Get, ApiRoutes.Me, null, cancellationToken).ConfigureAwait(false)).Name;

    /// <summary>
    /// Returns the name the server reports, which may differ from the one asked for, and falls back
    /// to the requested name when the answer has none.
    /// </summary>
    public async Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default)
        => (await Send<PlayerResponse>(HttpMethod.Put, ApiRoutes.MyName, new RenameRequest(name), cancellationToken).ConfigureAwait(false)).Name ?? name;

    public Task AddScoreAsync(string leaderboardId, double score, CancellationToken cancellationToken = default)
        => Send<ScoreResponse>(HttpMethod.Post, ApiRoutes.ScoresOf(leaderboardId), new ScoreRequest(score), cancellationToken);

    public async Task<ScorePage> GetScoresAsync(string leaderboardId, int offset, int limit, CancellationToken cancellationToken = default)
    {
        // Formatted invariantly so the device's culture cannot change the numbers: offset 20 and
        // limit 10 always end in "?offset=20&limit=10".
        var path = FormattableString.Invariant($"{ApiRoutes.ScoresOf(leaderboardId)}?offset={offset}&limit={limit}");
        var page = await Send<PageResponse>(HttpMethod.Get, path, null, cancellationToken).ConfigureAwait(false);
        // A missing result list becomes an empty page instead of a null reference.
        var rows = (page.Results ?? []).Select(r => new ScoreRow(r.PlayerId, r.PlayerName, r.Rank, r.Score, null)).ToList();
        return new ScorePage(rows, page.Offset, page.Limit, page.Total);
    }

    public void Dispose() => http.Dispose();

    private async Task<T> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken)
    {
        // One timer covers both sending and reading the answer, and the link lets the caller's
        // token stop either as well.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(timeout);
        // A leading slash would resolve from the host's root and lose the base path: under
        // "/leaderboard/", "/x" would go to "/x" instead of "/leaderboard/x".
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // The runtime type is passed because body is declared as object, and the serializer needs
        // the request's real type to write its properties.
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: ApiJson.Options);
        try
        {
            using var response = await http.SendAsync(request, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw await Refusal(response, timer.Token).ConfigureAwait(false);
            return await response.Content.ReadFromJsonAsync<T>(ApiJson.Options, timer.Token).ConfigureAwait(false)
                ?? throw new GameServicesException("The leaderboard server sent an empty answer.");
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter lets the caller's own cancellation pass through as
            // OperationCanceledException, so what arrives here is reported as a time-out.
            throw new GameServicesException($"The leaderboard server did not answer within {timeout.TotalSeconds:0.#} s.", e);
        }
        catch (HttpRequestException e)
        {
            throw new GameServicesException("Cannot reach the leaderboard server: " + e.Message, e);
        }
        catch (JsonException e)
        {
            throw new GameServicesException("The leaderboard server sent an answer the game cannot read.", e);
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it. It is awaited inside Send's try block, so a
    /// time-out or connection loss while the error body is read is still translated there.
    /// </summary>
    private static async Task<GameServicesException> Refusal(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        string? message = null;
        try
        {
            // The server's own message is preferred. A body that is not the expected JSON is
            // ignored and leaves message null, so the status code still gets reported.
            message = (await response.Content.ReadFromJsonAsync<ErrorResponse>(ApiJson.Options, cancellationToken).ConfigureAwait(false))?.Error;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException) { }
        int code = (int)response.StatusCode;
        // Only a Retry-After given in seconds has a Delta; a date leaves it null. A 429 without a
        // message and with 30 seconds yields "Too many requests; try again in 30 s. (429)".
        if (response.StatusCode == HttpStatusCode.TooManyRequests && response.Headers.RetryAfter?.Delta is { } wait)
            message ??= $"Too many requests; try again in {wait.TotalSeconds:0} s.";
        return new GameServicesException(string.IsNullOrEmpty(message)
            ? $"The leaderboard server answered {code} {response.ReasonPhrase}."
            : $"{message} ({code})");
    }
}
