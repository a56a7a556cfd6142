/*
 * Checks that a server started with small request allowances answers 429 once a caller has used
 * them up. Each test starts its own LoopbackServer, hands it the fake clock and sends real HTTP
 * requests until one is refused. While that clock stands still nothing is earned back, so the
 * exact number of accepted requests can be asserted.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Deeplight.Leaderboard.Tests.Server;

/// <summary>The flood guard on a clock of the test's own: it moves only when the test says so.</summary>
public sealed class FloodGuardTests
{
    // Bounded loops: a few dozen requests at most, all to the server on 127.0.0.1.
    private const int MaxRequests = 40;

    private readonly FakeTimeProvider clock = new();

    [Fact]
    public async Task AFloodingTokenGets429WithRetryAfter_WhileOthersGoOn_AndEarnsARequestBackEachSecond()
    {
        using var server = new LoopbackServer(o =>
        {
            o.TokenBurst = 5;
            o.TokenPerSecond = 1;
            o.Clock = clock;
        });
        var flooder = await server.Http.SignIn("device-flooder-0123456789");
        var calm = await server.Http.SignIn("device-calm-0123456789");

        ApiCalls.Answer? refused = null;
        int accepted = 0;
        // Ends at the first refusal, or after 40 requests if none comes, which leaves refused null
        // for the assertion below. With a burst of 5, posts 0 to 4 pass and post 5 is refused; the
        // sign-in took nothing from the token's allowance.
        for (int i = 0; i < MaxRequests && refused is null; i++)
        {
            var answer = await server.Http.PostScore(flooder.Token, i.ToString());
            if (answer.Status == HttpStatusCode.TooManyRequests) refused = answer;
            else accepted++;
        }

        Assert.NotNull(refused);
        Assert.Equal(5, accepted);
        Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        Assert.StartsWith("Too many requests", refused.Error);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.PostScore(calm.Token, "1")).Status);

        // One second at 1 per second earns back a single request: 99 takes it and 100 is refused.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await server.Http.PostScore(flooder.Token, "99")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Http.PostScore(flooder.Token, "100")).Status);
        clock.Advance(TimeSpan.FromMinutes(10)); // refills to the burst, no further
        // Ten minutes at that rate would earn 600 requests, yet the sixth is already refused.
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, (await server.Http.PostScore(flooder.Token, "101")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Http.PostScore(flooder.Token, "102")).Status);
    }

    [Fact]
    public async Task AFloodingAddressGets429EvenWithoutAToken()
    {
        using var server = new LoopbackServer(o =>
        {
            o.AddressBurst = 8;
            o.AddressPerSecond = 1;
            o.Clock = clock;
        });

        HttpStatusCode? last = null;
        int sent = 0;
        while (sent < MaxRequests && last != HttpStatusCode.TooManyRequests)
        {
            last = (await server.Http.Send(HttpMethod.Get, "/v1/leaderboards/highscores_global/scores")).Status;
            // Counted after the answer, so the refused request is included: 8 pass and the ninth
            // makes this 9.
            sent++;
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, last);
        Assert.Equal(9, sent);
    }
}
