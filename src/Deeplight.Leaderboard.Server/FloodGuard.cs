using System.Globalization;
using Deeplight.Leaderboard.Api;

namespace Deeplight.Leaderboard.Server;

/// <summary>
/// Token buckets per client address, per session token, and for sign-ins per address (a sign-in can
/// make an account and always makes a fresh token, which would start a fresh token bucket); a client
/// that empties one gets 429 with Retry-After. Tokens are only keys in memory and never logged.
/// </summary>
public sealed class FloodGuard(LeaderboardServerOptions options, TimeProvider clock)
{
    private readonly TokenBuckets byAddress = new(clock, options.AddressBurst, options.AddressPerSecond);
    private readonly TokenBuckets byToken = new(clock, options.TokenBurst, options.TokenPerSecond);
    private readonly TokenBuckets signInsByAddress = new(clock, options.SignInBurst, options.SignInPerMinute / 60.0);

    public async Task Handle(HttpContext context, RequestDelegate next)
    {
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        bool signIn = context.Request.Path.Equals(ApiRoutes.SignIn, StringComparison.OrdinalIgnoreCase);
        if (!byAddress.TryTake(address, out var wait)
            || (signIn && !signInsByAddress.TryTake(address, out wait))
            || (LeaderboardEndpoints.BearerToken(context.Request) is { } token && !byToken.TryTake(token, out wait)))
        {
            int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            var response = context.Response;
            response.StatusCode = StatusCodes.Status429TooManyRequests;
            response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await response.WriteAsJsonAsync(new ErrorResponse($"Too many requests; try again in {seconds} s."), context.RequestAborted);
            return;
        }
        await next(context);
    }
}
