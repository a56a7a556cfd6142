/*
 * Drives a loopback server through situations where it must refuse or keep its data straight under
 * load. Each test starts its own server, so limits, log and database file are not shared between
 * them. Requests go over HTTP, and where an answer alone proves too little the test also reads the
 * server's log or opens its SQLite file directly.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Tests.Server;

/// <summary>The server under contention and misuse: busy answers, reads beside writers, refused content and sign-in floods.</summary>
public sealed class LoadAndRefusalTests
{
    [Fact]
    public async Task ConcurrentReadsAndWrites_NeverAnswer5xx_AndKeepEachPlayersBestOnce()
    {
        // The limits are raised so that no request here is answered 429, which would fail the
        // check that all statuses are OK. Each of the 40 players posts 10 scores.
        using var server = new LoopbackServer(o => o.AddressBurst = o.AddressPerSecond = o.SignInBurst = o.TokenBurst = 100_000);
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => server.Http.SignIn($"device-load-{i:D4}-0123456789")));
        var statuses = new List<HttpStatusCode>();
        // Select is lazy: nothing is sent until Task.WhenAll walks the joined sequence, which
        // starts posts and reads together. Walking it a second time would send everything again.
        var sends = Enumerable.Range(0, 400).Select(async i =>
        {
            var answer = await server.Http.PostScore(players[i % players.Length].Token, (i * 7).ToString());
            // Continuations may run on several threads at once, and List is not made for
            // concurrent adds.
            lock (statuses) statuses.Add(answer.Status);
        });
        var reads = Enumerable.Range(0, 80).Select(async i =>
        {
            var answer = await server.Http.Send(HttpMethod.Get, $"/v1/leaderboards/highscores_global/scores?offset={i % 40}&limit=100");
            lock (statuses) statuses.Add(answer.Status);
        });
        await Task.WhenAll(sends.Concat(reads));

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        var rows = await server.Http.Rows();
        Assert.Equal(players.Length, rows.Length);
        Assert.Equal(players.Length, rows.Select(r => r.GetProperty("playerId").GetString()).Distinct().Count());
        // Player k sent k*7, (k+40)*7, ... up to the last i below 400 with i % 40 == k.
        Assert.Equal((360 + 39) * 7, rows[0].GetProperty("score").GetInt32());
        // The 40 best scores all differ, so the ranks must run from 0 to 39 without gap or repeat.
        Assert.Equal(Enumerable.Range(0, rows.Length), rows.Select(r => r.GetProperty("rank").GetInt32()));
    }

    [Fact]
    public async Task WhileAnotherProcessHoldsTheWriteLock_ReadsGoOn_AndAWriteAnswers503WithRetryAfter()
    {
        using var server = new LoopbackServer();
        var player = await server.Http.SignIn("device-busy-0123456789");
        Assert.Equal(HttpStatusCode.OK, (await server.Http.PostScore(player.Token, "10")).Status);

        using (var other = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(); // immediate: holds the write lock
            using (var write = other.CreateCommand())
            {
                // Microsoft.Data.Sqlite refuses to run a command on a connection with an open
                // transaction unless the command carries that transaction.
                write.Transaction = hold;
                write.CommandText = "UPDATE players SET name = name;";
                write.ExecuteNonQuery();
            }

            var read = await server.Http.Send(HttpMethod.Get, "/v1/leaderboards/highscores_global/scores");
            Assert.Equal(HttpStatusCode.OK, read.Status);

            var busy = await server.Http.PostScore(player.Token, "20");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.Status);
            Assert.Equal(TimeSpan.FromSeconds(1), busy.Headers.RetryAfter?.Delta);
            Assert.StartsWith("The leaderboard is busy", busy.Error);
        }

        // Leaving the block above disposed the uncommitted transaction, which rolls it back and
        // frees the write lock. That is why the same score of 20 is accepted at the end.
        var lines = server.Log.Lines.ToArray();
        Assert.Contains(lines, l => l.StartsWith("Warning") && l.Contains("Answered 503"));
        // .NET stack trace lines begin this way, so a busy answer must be logged without one.
        Assert.DoesNotContain(lines, l => l.Contains("   at "));
        Assert.Equal(HttpStatusCode.OK, (await server.Http.PostScore(player.Token, "20")).Status);
    }

    /// <summary>
    /// Each body is well-formed JSON for its call and a valid token is sent, so the content type
    /// alone is left as the reason to refuse.
    /// </summary>
    [Theory]
    [InlineData("POST", "/v1/auth/anonymous", """{"deviceCredential": "device-0123456789abcdef"}""", "text/plain")]
    [InlineData("POST", "/v1/leaderboards/highscores_global/scores", """{"score": 5}""", "application/x-www-form-urlencoded")]
    [InlineData("PUT", "/v1/players/me/name", """{"name": "Ann"}""", "text/xml")]
    public async Task ABodyThatIsNotJson_Gets415(string method, string path, string body, string contentType)
    {
        using var server = new LoopbackServer();
        var player = await server.Http.SignIn("device-content-0123456789");
        using var request = new HttpRequestMessage(new HttpMethod(method), path) { Content = new StringContent(body, Encoding.UTF8, contentType) };
        request.Headers.Authorization = new("Bearer", player.Token);
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Contains("must be JSON", await response.Content.ReadAsStringAsync());
        Assert.Empty(await server.Http.Rows());
    }

    [Fact]
    public async Task SignInsFromOneAddressAreLimited_SoAccountsCannotBeMadeWithoutEnd()
    {
        // No clock is set here, so time is not held still. At 5 per minute a sign-in comes back
        // every 12 seconds; the loop relies on finishing sooner, and the wait is only checked
        // against a lower bound.
        using var server = new LoopbackServer(o => o.SignInBurst = o.SignInPerMinute = 5);
        var answers = new List<ApiCalls.Answer>();
        for (int i = 0; i < 12; i++)
            answers.Add(await server.Http.Send(HttpMethod.Post, "/v1/auth/anonymous", $$"""{"deviceCredential": "device-flood-{{i:D4}}-0123456789"}"""));

        Assert.Equal(5, answers.Count(a => a.Status == HttpStatusCode.OK));
        var refused = answers.Last();
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        using var db = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players;";
        // SQLite integers come back as long, hence 5L. Each attempt used a different credential,
        // so the seven refused ones would have shown up as extra players.
        Assert.Equal(5L, count.ExecuteScalar());
        // Reads from the same address are not held back.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.Send(HttpMethod.Get, "/v1/leaderboards/highscores_global/scores")).Status);
    }
}
