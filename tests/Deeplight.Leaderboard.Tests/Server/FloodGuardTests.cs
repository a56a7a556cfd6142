using System.Net;

namespace Deeplight.Leaderboard.Tests.Server;

public sealed class FloodGuardTests
{
    // Bounded loops: a few dozen requests at most, all to the server on 127.0.0.1.
    private const int MaxRequests = 40;

    [Fact]
    public async Task AFloodingTokenGets429WithRetryAfter_WhileOthersGoOn()
    {
        using var server = new LoopbackServer(o =>
        {
            o.TokenBurst = 5;
            o.TokenPerSecond = 1;
        });
        var flooder = await server.Http.SignIn("device-flooder-0123456789");
        var calm = await server.Http.SignIn("device-calm-0123456789");

        ApiCalls.Answer? refused = null;
        int accepted = 0;
        for (int i = 0; i < MaxRequests && refused is null; i++)
        {
            var answer = await server.Http.PostScore(flooder.Token, i.ToString());
            if (answer.Status == HttpStatusCode.TooManyRequests) refused = answer;
            else accepted++;
        }

        Assert.NotNull(refused);
        Assert.InRange(accepted, 5, 10);
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        Assert.StartsWith("Too many requests", refused.Error);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.PostScore(calm.Token, "1")).Status);
    }

    [Fact]
    public async Task AFloodingAddressGets429EvenWithoutAToken()
    {
        using var server = new LoopbackServer(o =>
        {
            o.AddressBurst = 8;
            o.AddressPerSecond = 1;
        });

        HttpStatusCode? last = null;
        int sent = 0;
        while (sent < MaxRequests && last != HttpStatusCode.TooManyRequests)
        {
            last = (await server.Http.Send(HttpMethod.Get, "/v1/leaderboards/highscores_global/scores")).Status;
            sent++;
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, last);
        Assert.InRange(sent, 9, 15);
    }
}
