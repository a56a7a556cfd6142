using System.Globalization;
using System.Text.Json;
using Deeplight.Leaderboard.Api;
using Deeplight.Leaderboard.Service;

namespace Deeplight.Leaderboard.Server;

/// <summary>
/// The HTTP API. Writes take their owner from the session token in the Authorization header,
/// never from the body. Refusals come back as {"error": "..."} with 400, 401 or 413.
/// </summary>
public static class LeaderboardEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("").AddEndpointFilter(RefusalsAsErrors);

        api.MapGet(ApiRoutes.Health, () => Results.Ok(new { status = "ok" }));

        api.MapPost(ApiRoutes.SignIn, async (HttpRequest request, LeaderboardService service, ILogger<LeaderboardService> log) =>
        {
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
            var best = service.SubmitScore(BearerToken(request), leaderboardId, body.Score);
            log.LogInformation("Player {PlayerId} sent a score to {Board}; best {Score}, place {Rank}", best.PlayerId, leaderboardId, best.Score, best.Rank);
            return Results.Ok(new ScoreResponse(best.PlayerId, best.PlayerName, best.Rank, best.Score));
        });

        api.MapGet(ApiRoutes.Scores, (string leaderboardId, string? offset, string? limit, LeaderboardService service) =>
        {
            int from = WholeNumber(offset, "offset", 0);
            int count = WholeNumber(limit, "limit", LeaderboardLimits.MaxPageLimit);
            var page = service.ReadPage(leaderboardId, from, count);
            var rows = page.Rows.Select(r => new ScoreResponse(r.PlayerId, r.PlayerName, r.Rank, r.Score)).ToList();
            return Results.Ok(new PageResponse(rows, from, count, page.Total));
        });
    }

    /// <summary>The token of an "Authorization: Bearer ..." header, or null.</summary>
    public static string? BearerToken(HttpRequest request)
    {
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
            return await next(context);
        }
        catch (LeaderboardException e) when (e.Failure == LeaderboardFailure.Unauthorized)
        {
            context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new ErrorResponse(e.Message), statusCode: StatusCodes.Status401Unauthorized);
        }
        catch (LeaderboardException e)
        {
            return Results.Json(new ErrorResponse(e.Message), statusCode: StatusCodes.Status400BadRequest);
        }
        catch (BadHttpRequestException e)
        {
            return Results.Json(new ErrorResponse(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The request body is too large." : "The request could not be read."), statusCode: e.StatusCode);
        }
    }

    private static async Task<T> ReadBody<T>(HttpRequest request) where T : class
    {
        try
        {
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

    private static int WholeNumber(string? text, string name, int fallback)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw LeaderboardException.Invalid($"The {name} must be a whole number from 0 up.");
    }
}
