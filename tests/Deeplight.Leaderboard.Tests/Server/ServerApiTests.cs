/*
 * Exercises the HTTP interface from sign-in through score posts and renames to the error texts
 * clients receive. xUnit makes a new instance of the test class for each test but hands them all
 * the same fixture, so one server, database and log serve the whole class. Tests therefore stay
 * apart by signing in with fresh credentials, and those that check a board's rows use a board id
 * of their own. A test that reused another's board would see its rows.
 */
using System.Net;
using System.Text.Json;

namespace Deeplight.Leaderboard.Tests.Server;

/// <summary>The server over HTTP on 127.0.0.1, as the game and any other client reach it.</summary>
public sealed class ServerApiTests(LoopbackServerFixture fixture) : IClassFixture<LoopbackServerFixture>
{
    private HttpClient Http => fixture.Server.Http;

    /// <summary>
    /// Gives 39 characters, 7 for the prefix and 32 hex digits, which fits the accepted 16 to 256
    /// URL-safe characters. The GUID makes each call a new player on the shared server.
    /// </summary>
    private static string NewCredential() => "device-" + Guid.NewGuid().ToString("N");

    [Fact]
    public async Task SignInGivesTheSamePlayerIdForTheSameCredential_AndAFreshToken()
    {
        string credential = NewCredential();
        var first = await Http.SignIn(credential);
        var again = await Http.SignIn(credential);
        var other = await Http.SignIn(NewCredential());

        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.Token, again.Token);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.True(first.Token.Length >= 40);

        // Uses the second token but expects the first sign-in's player id, so both sessions lead
        // to one account.
        var me = await Http.Send(HttpMethod.Get, "/v1/players/me", token: again.Token);
        Assert.Equal(HttpStatusCode.OK, me.Status);
        Assert.Equal(first.PlayerId, me.Body.GetProperty("playerId").GetString());
    }

    [Fact]
    public async Task WritesNeedAValidToken_AndTheOwnerComesFromTheTokenNeverTheBody()
    {
        var victim = await Http.SignIn(NewCredential());
        var writer = await Http.SignIn(NewCredential());
        const string board = "ownership_board";
        // Sets a known score, so that the final rows show whether any later call changed it.
        Assert.Equal(HttpStatusCode.OK, (await Http.PostScore(victim.Token, "10", board)).Status);

        // No token, an unknown one, and a real one with a character added: a token must match in
        // full.
        foreach (var token in new string?[] { null, "not-a-real-token", victim.Token + "x" })
        {
            var score = await Http.Send(HttpMethod.Post, $"/v1/leaderboards/{board}/scores", """{"score": 999}""", token);
            var rename = await Http.Send(HttpMethod.Put, "/v1/players/me/name", """{"name": "Mallory"}""", token);
            Assert.Equal(HttpStatusCode.Unauthorized, score.Status);
            Assert.Equal(HttpStatusCode.Unauthorized, rename.Status);
            Assert.Contains("token", score.Error);
        }

        // The body names another player, yet the call is not refused: the extra playerId has no
        // effect and the score goes to the token's owner.
        var claimed = await Http.Send(HttpMethod.Post, $"/v1/leaderboards/{board}/scores",
            $$"""{"score": 5000, "playerId": "{{victim.PlayerId}}"}""", writer.Token);
        Assert.Equal(writer.PlayerId, claimed.Body.GetProperty("playerId").GetString());
        var renamed = await Http.Send(HttpMethod.Put, "/v1/players/me/name", $$"""{"name": "Mallory", "playerId": "{{victim.PlayerId}}"}""", writer.Token);
        Assert.Equal(writer.PlayerId, renamed.Body.GetProperty("playerId").GetString());

        var rows = await Http.Rows(board);
        Assert.Equal([(writer.PlayerId, 5000), (victim.PlayerId, 10)], rows.Select(r => (r.GetProperty("playerId").GetString(), r.GetProperty("score").GetInt32())));
        // rows[1] is the player with 10 points, who never chose a name. Had any of the renames
        // above reached that account, this would hold a name instead of JSON null.
        Assert.Equal(JsonValueKind.Null, rows[1].GetProperty("playerName").ValueKind);
    }

    [Fact]
    public async Task BestScoreIsKept_AndNamesComeBackWithTheirDiscriminator()
    {
        var ann = await Http.SignIn(NewCredential());
        var renamed = await Http.Send(HttpMethod.Put, "/v1/players/me/name", """{"name": "Ann"}""", ann.Token);
        string stored = renamed.Body.GetProperty("name").GetString()!;
        Assert.Matches("^Ann#[0-9A-Z]{6}$", stored);

        const string board = "best_board";
        // Pairs of the score sent and the best expected back. Sending 100 after 300 is still
        // answered 300, because the answer carries the stored best and not the score just sent;
        // only 700 raises it.
        foreach (var (sent, best) in new[] { (300, 300), (100, 300), (300, 300), (700, 700) })
            Assert.Equal(best, (await Http.PostScore(ann.Token, sent.ToString(), board)).Body.GetProperty("score").GetInt32());

        // Four posts by one player must leave a single row, not one for each post.
        var row = Assert.Single(await Http.Rows(board));
        Assert.Equal((stored, 700, 0), (row.GetProperty("playerName").GetString(), row.GetProperty("score").GetInt32(), row.GetProperty("rank").GetInt32()));
    }

    /// <summary>
    /// Several rows sit one step past a limit: 2147483648 is int.MaxValue plus one, the long name
    /// has 13 letters, the long board id 65. The credential with spaces has 23 characters, so its
    /// length is fine and only the spaces are at fault. The name ending in a newline matters
    /// because a .NET pattern closed with $ also matches before a final newline. Texts may be just
    /// the start of the message, since the test compares with StartsWith.
    /// </summary>
    public static TheoryData<string, string, string, string> BadRequests => new()
    {
        // method, path, body, what the error says
        { "POST", "/v1/leaderboards/highscores_global/scores", """{"score": 1.5}""", "The score must be a whole number." },
        { "POST", "/v1/leaderboards/highscores_global/scores", """{"score": -1}""", "The score cannot be negative." },
        { "POST", "/v1/leaderboards/highscores_global/scores", """{"score": 2147483648}""", "The score cannot exceed 2147483647." },
        { "POST", "/v1/leaderboards/highscores_global/scores", """{"score": "100"}""", "The request body is not valid for this call (at $.score)." },
        { "POST", "/v1/leaderboards/highscores_global/scores", """{}""", "A score is required." },
        { "POST", "/v1/leaderboards/highscores_global/scores", """{"score": 1""", "The request body is not valid" },
        { "POST", "/v1/leaderboards/bad%20board/scores", """{"score": 1}""", "The leaderboard id must be 1 to 64 letters, digits, '_' or '-'." },
        { "POST", "/v1/leaderboards/" + new string('b', 65) + "/scores", """{"score": 1}""", "The leaderboard id must be" },
        { "PUT", "/v1/players/me/name", """{"name": "a"}""", "Name must be at least 2 characters long" },
        { "PUT", "/v1/players/me/name", """{"name": "Abcdefghijklm"}""", "Name cannot exceed 12 characters" },
        { "PUT", "/v1/players/me/name", """{"name": "John Doe"}""", "Only letters and numbers are allowed" },
        { "PUT", "/v1/players/me/name", """{"name": "Ann#ABCDEF"}""", "Only letters and numbers are allowed" },
        { "PUT", "/v1/players/me/name", """{"name": "Ann\n"}""", "Only letters and numbers are allowed" },
        { "PUT", "/v1/players/me/name", """{"name": "   "}""", "Name cannot be empty" },
        { "GET", "/v1/leaderboards/highscores_global/scores?limit=101", "", "The limit must be a whole number from 1 to 100." },
        { "GET", "/v1/leaderboards/highscores_global/scores?limit=0", "", "The limit must be a whole number from 1 to 100." },
        { "GET", "/v1/leaderboards/highscores_global/scores?offset=-1", "", "The offset must be a whole number from 0 to 1000." },
        { "GET", "/v1/leaderboards/highscores_global/scores?offset=abc", "", "The offset must be a whole number from 0 to 1000." },
        { "GET", "/v1/leaderboards/highscores_global/scores?offset=1001", "", "The offset must be a whole number from 0 to 1000." },
        { "POST", "/v1/auth/anonymous", """{"deviceCredential": "short"}""", "The device credential must be 16 to 256 URL-safe characters." },
        { "POST", "/v1/auth/anonymous", """{"deviceCredential": "has spaces in it, so no"}""", "The device credential must be" },
        { "POST", "/v1/auth/anonymous", """{}""", "A device credential is required." },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task BadInputsAreRefusedWith400AndAClearError(string method, string path, string body, string error)
    {
        // Signs in for each row so that a missing token cannot answer 401 before the input is
        // checked.
        var player = await Http.SignIn(NewCredential());
        // An empty string in the data stands for a request without a body, as the GET rows need.
        var answer = await Http.Send(new HttpMethod(method), path, body.Length == 0 ? null : body, player.Token);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.StartsWith(error, answer.Error);
        Assert.Empty(await Http.Rows("bad_input_board_that_stays_empty"));
    }

    [Fact]
    public async Task AnOversizedBodyIsRefusedBeforeItIsRead()
    {
        var player = await Http.SignIn(NewCredential());
        // About 10,000 bytes against a limit of 4096. The name is also far over 12 characters, so
        // getting 413 and not 400 shows that size is judged before content.
        var answer = await Http.Send(HttpMethod.Put, "/v1/players/me/name", $$"""{"name": "{{new string('a', 10_000)}}"}""", player.Token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.Status);
        Assert.Equal("The request body is too large (at most 4096 bytes).", answer.Error);
    }

    [Fact]
    public async Task SecretsNeverReachTheLog()
    {
        string credential = NewCredential();
        var session = await Http.SignIn(credential);
        await Http.PostScore(session.Token, "42", "log_board");
        // This call and the next are refused on purpose, to cover what is logged for bad input as
        // well as for good. The second carries the real credential inside an invalid one, so a log
        // line echoing the input would contain it.
        await Http.Send(HttpMethod.Put, "/v1/players/me/name", """{"name": "x"}""", session.Token);
        await Http.Send(HttpMethod.Post, "/v1/auth/anonymous", $$"""{"deviceCredential": "{{credential}} broken"}""");

        var lines = fixture.Server.Log.Lines.ToArray();
        // Proves that this session left lines in the log; without it, an empty log would pass the
        // next check.
        Assert.Contains(lines, l => l.Contains(session.PlayerId));
        Assert.DoesNotContain(lines, l => l.Contains(credential) || l.Contains(session.Token));
    }
}

/// <summary>
/// xUnit creates this once before the first test of the class and disposes it after the last, which
/// ends the server they share.
/// </summary>
public sealed class LoopbackServerFixture : IDisposable
{
    // Many tests share this server from one address; the flood guard has its own tests.
    public LoopbackServer Server { get; } = new(o => o.AddressBurst = o.SignInBurst = 10_000);

    public void Dispose() => Server.Dispose();
}
