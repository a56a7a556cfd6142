/*
 * Maps the leaderboard's routes onto LeaderboardService and shapes its answers as JSON. A request
 * passes the RefusalsAsErrors filter, then its handler, which reads the body or query, calls the
 * service and wraps the result. Handlers do not catch failures themselves: the service, ReadBody
 * and WholeNumber throw, and the filter picks the status code. The class holds no state of its
 * own, and range checks are left to the service.
 */
using System.Globalization;
using System.Text.Json;
using Deeplight.Leaderboard.Api;
using Deeplight.Leaderboard.Service;
using Deeplight.Leaderboard.Store;
using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Server;

/// <summary>
/// The HTTP API. Writes take their owner from the session token in the Authorization header,
/// never from the body. Refusals come back as {"error": "..."} with 400, 401, 413 or 415; a store
/// too busy to take a write in time answers 503 with Retry-After; nothing answers an empty 500.
/// </summary>
public static class LeaderboardEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The empty prefix changes no path; the group exists so that one filter covers each route
        // mapped on it. A route mapped on app directly would lose the error translation.
        var api = app.MapGroup("").AddEndpointFilter(RefusalsAsErrors);

        api.MapGet(ApiRoutes.Health, () => Results.Ok(new { status = "ok" }));

        api.MapPost(ApiRoutes.SignIn, async (HttpRequest request, LeaderboardService service, ILogger<LeaderboardService> log) =>
        {
            // Read by hand and not bound as a parameter, so that a malformed body throws inside
            // the handler, where the filter can turn it into a JSON error.
            var body = await ReadBody<SignInRequest>(request);
            var session = service.SignIn(body.DeviceCredential);
            log.LogInformation("Player {PlayerId} signed in", session.PlayerId);
            return Results.Ok(new SignInResponse(session.PlayerId, session.Token));
        });

        api.MapGet(ApiRoutes.Me, (HttpRequest request, LeaderboardService service) =>
        {
            var player = service.GetPlayer(BearerToken(request));
            return Results.Ok(new PlayerResponse(player.Id, player.Name));
        });

        api.MapPut(ApiRoutes.MyName, async (HttpRequest request, LeaderboardService service, ILogger<LeaderboardService> log) =>
        {
            var body = await ReadBody<RenameRequest>(request);
            var player = service.RenamePlayer(BearerToken(request), body.Name);
            log.LogInformation("Player {PlayerId} is now {Name}", player.Id, player.Name);
            return Results.Ok(new PlayerResponse(player.Id, player.Name));
        });

        api.MapPost(ApiRoutes.Scores, async (string leaderboardId, HttpRequest request, LeaderboardService service, ILogger<LeaderboardService> log) =>
        {
            var body = await ReadBody<ScoreRequest>(request);
            // A missing score stays null up to CheckScore, which refuses it with its own message
            // instead of counting it as 0.
            var best = await service.SubmitScoreAsync(BearerToken(request), leaderboardId, body.Score, request.HttpContext.RequestAborted);
            // Debug, not Information: a busy board takes thousands of scores a second.
            log.LogDebug("Player {PlayerId} sent a score to {Board}; best {Score}, place {Rank}", best.PlayerId, leaderboardId, best.Score, best.Rank);
            return Results.Ok(new ScoreResponse(best.PlayerId, best.PlayerName, best.Rank, best.Score));
        });

        // The offset and limit arrive as text because a failed int binding would be answered
        // before the handler runs, without the rule's message.
        api.MapGet(ApiRoutes.Scores, (string leaderboardId, string? offset, string? limit, LeaderboardService service) =>
        {
            int from = WholeNumber(offset, 0, LeaderboardLimits.OffsetRule);
            // With no limit given the page is the largest allowed, 100 rows. A limit of 500 parses
            // here and is refused later by CheckPage.
            int count = WholeNumber(limit, LeaderboardLimits.MaxPageLimit, LeaderboardLimits.LimitRule);
            var page = service.ReadPage(leaderboardId, from, count);
            var rows = page.Rows.Select(r => new ScoreResponse(r.PlayerId, r.PlayerName, r.Rank, r.Score)).ToList();
            return Results.Ok(new PageResponse(rows, from, count, page.Total));
        });
    }

    /// <summary>The token of an "Authorization: Bearer ..." header, or null.</summary>
    public static string? BearerToken(HttpRequest request)
    {
        // A missing header reads as an empty string and so gives null. "bearer  abc " gives "abc",
        // since the scheme ignores case and the rest is trimmed. FloodGuard uses this method too,
        // so its bucket key is the same text the service authenticates.
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..].Trim();
        return token.Length == 0 ? null : token;
    }

    private static async ValueTask<object?> RefusalsAsErrors(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try
        {
            // The await has to stay inside the try: returning the task directly would let a
            // handler's later exception escape the catches below. Their order matters as well,
            // from specific to general.
            return await next(context);
        }
        catch (LeaderboardException e) when (e.Failure == LeaderboardFailure.Unauthorized)
        {
            // HTTP expects a 401 to name the scheme the client should use.
            context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new ErrorResponse(e.Message), statusCode: StatusCodes.Status401Unauthorized);
        }
        catch (LeaderboardException e) when (e.Failure == LeaderboardFailure.UnsupportedMediaType)
        {
            return Results.Json(new ErrorResponse(e.Message), statusCode: StatusCodes.Status415UnsupportedMediaType);
        }
        catch (LeaderboardException e)
        {
            // Takes each failure without a catch of its own above, so a new LeaderboardFailure
            // value answers 400 until it gets one.
            return Results.Json(new ErrorResponse(e.Message), statusCode: StatusCodes.Status400BadRequest);
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the status the exception carries; only the 413 text names the limit, 4096
            // bytes.
            return Results.Json(new ErrorResponse(e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? $"The request body is too large (at most {LeaderboardServer.MaxRequestBodyBytes} bytes)."
                : "The request could not be read."), statusCode: e.StatusCode);
        }
        catch (Exception e) when (IsBusy(e))
        {
            // Expected under load: a warning with the reason, no stack trace.
            Log(context).LogWarning("Answered 503 to {Method} {Path}: {Reason}", context.HttpContext.Request.Method, context.HttpContext.Request.Path, e.Message);
            context.HttpContext.Response.Headers.RetryAfter = BusyRetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            return Results.Json(new ErrorResponse($"The leaderboard is busy; try again in {BusyRetryAfterSeconds} s."), statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation is left out by the filter above and travels on, so a client that hangs
            // up is not logged here as an error.
            Log(context).LogError(e, "Request {Method} {Path} failed", context.HttpContext.Request.Method, context.HttpContext.Request.Path);
            return Results.Json(new ErrorResponse("The leaderboard could not answer this request."), statusCode: StatusCodes.Status500InternalServerError);
        }
    }

    /// <summary>
    /// Feeds both the Retry-After header and the message, so the two agree.
    /// </summary>
    private const int BusyRetryAfterSeconds = 1;

    /// <summary>The store could not take the write in time, or the file is locked by another process.</summary>
    private static bool IsBusy(Exception e) => e is StoreBusyException
        || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED };

    private static ILogger Log(EndpointFilterInvocationContext context)
        => context.HttpContext.RequestServices.GetRequiredService<ILogger<LeaderboardService>>();

    private static async Task<T> ReadBody<T>(HttpRequest request) where T : class
    {
        // Checked before the body is touched, so a wrong content type answers 415 and not a parse
        // error.
        if (!request.HasJsonContentType())
            throw new LeaderboardException(LeaderboardFailure.UnsupportedMediaType, "The request body must be JSON (Content-Type: application/json).");
        try
        {
            // The JSON literal null deserializes to null and is refused here. Strict number
            // handling makes {"score":"12"} throw with the path "$.score", which the message then
            // names; an error at the root has the path "$", too short for that, and gets the
            // general text.
            return await JsonSerializer.DeserializeAsync<T>(request.Body, ApiJson.Options, request.HttpContext.RequestAborted)
                ?? throw LeaderboardException.Invalid("The request needs a JSON body.");
        }
        catch (JsonException e)
        {
            // The body itself is never echoed: it may hold a credential.
            throw LeaderboardException.Invalid(e.Path is { Length: > 1 } path
                ? $"The request body is not valid for this call (at {path})."
                : "The request body is not valid JSON.");
        }
    }

    /// <summary>A query number; its bounds are the service's to check.</summary>
    private static int WholeNumber(string? text, int fallback, string rule)
    {
        // An empty value, as in "?limit=", counts as absent. NumberStyles.None accepts digits
        // only, so "-1", "+5" and " 5" are refused with the rule, as is a number too large for an
        // int.
        if (string.IsNullOrEmpty(text)) return fallback;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw LeaderboardException.Invalid(rule);
    }
}
