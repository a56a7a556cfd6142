using System.Globalization;
using System.Threading.RateLimiting;
using Deeplight.Leaderboard.Api;
using Microsoft.AspNetCore.RateLimiting;

namespace Deeplight.Leaderboard.Server;

/// <summary>
/// Token buckets per client address, per session token, and for sign-ins per address (a sign-in can
/// make an account and always makes a fresh token, which would start a fresh token bucket); a client
/// that empties one gets 429 with Retry-After. Tokens are only partition keys in memory and never logged.
/// </summary>
public static class FloodGuard
{
    public static void Configure(RateLimiterOptions limiter, LeaderboardServerOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(
                    Address(context),
                    _ => Bucket(options.AddressBurst, options.AddressPerSecond))),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.Equals(ApiRoutes.SignIn, StringComparison.OrdinalIgnoreCase)
                    ? RateLimitPartition.GetTokenBucketLimiter(Address(context), _ => Bucket(options.SignInBurst, options.SignInPerMinute, TimeSpan.FromMinutes(1)))
                    : RateLimitPartition.GetNoLimiter("")),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                LeaderboardEndpoints.BearerToken(context.Request) is { } token
                    ? RateLimitPartition.GetTokenBucketLimiter(token, _ => Bucket(options.TokenBurst, options.TokenPerSecond))
                    : RateLimitPartition.GetNoLimiter("")));
        limiter.OnRejected = async (context, cancellationToken) =>
        {
            int seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
                ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))
                : 1;
            var response = context.HttpContext.Response;
            response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await response.WriteAsJsonAsync(new ErrorResponse($"Too many requests; try again in {seconds} s."), cancellationToken);
        };
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static TokenBucketRateLimiterOptions Bucket(int burst, int perPeriod, TimeSpan? period = null) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perPeriod),
        ReplenishmentPeriod = period ?? TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
