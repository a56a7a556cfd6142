/*
 * Runs the same calls through the HTTP client and the in-process client and expects the same
 * results and refusals from both. Client builds either one for a given credential, and the clients
 * of one test share a server or a database file, so players see each other's scores. The remaining
 * tests cover what happens when no server answers, how the device credential is kept, and how an
 * address decides which client is used.
 */
using System.Net;
using System.Net.Sockets;
using Deeplight.Engine.Online;
using Deeplight.Leaderboard.Client;

namespace Deeplight.Leaderboard.Tests.Client;

/// <summary>Both transports keep the same contract: the HTTP one against the real server, the other on a local file.</summary>
public sealed class TransportTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Started by the first HTTP client that a test asks for, so tests that need no server do not
    /// start one.
    /// </summary>
    private LoopbackServer? server;

    public void Dispose()
    {
        // The server is stopped before the test's folder is disposed.
        server?.Dispose();
        folder.Dispose();
    }

    public enum Transport { Http, InProcess }

    private IGameServicesClient Client(Transport transport, string credential)
    {
        if (transport == Transport.InProcess) return new InProcessGameServicesClient(folder.File("leaderboard.db"), credential);
        // Later calls reuse the running server; a new one would have its own store, and Ann and
        // Bob would not meet on one board.
        server ??= new LoopbackServer();
        return new HttpGameServicesClient(server.Address, credential);
    }

    [Theory]
    [InlineData(Transport.Http)]
    [InlineData(Transport.InProcess)]
    public async Task SignInRenameScoreAndRead(Transport transport)
    {
        var ann = Client(transport, "device-ann-0123456789");
        var bob = Client(transport, "device-bob-0123456789");
        foreach (var c in new[] { ann, bob })
        {
            await c.InitializeAsync();
            await c.SignInAnonymouslyAsync();
        }
        // Signing in alone gives no name; it stays null until the player sets one.
        Assert.Null(await ann.GetPlayerNameAsync());
        string stored = await ann.UpdatePlayerNameAsync("Ann");
        // The stored name is the chosen one with "#" and more after it, so the returned string is
        // kept for the comparisons below.
        Assert.StartsWith("Ann#", stored);
        Assert.Equal(stored, await ann.GetPlayerNameAsync());

        await ann.AddScoreAsync("highscores_global", 1200);
        // Lower than the 1200 before it, so it must neither replace that score nor add a row.
        await ann.AddScoreAsync("highscores_global", 900);
        await bob.AddScoreAsync("highscores_global", 1500);

        var page = await ann.GetScoresAsync("highscores_global", 0, 100);
        Assert.Equal(2, page.Total);
        // The best score comes first and ranks count from 0: Bob has rank 0 with 1500 and no name,
        // and Ann has rank 1 with 1200.
        Assert.Equal(
            [new ScoreRow(bob.PlayerId!, null, 0, 1500, null), new ScoreRow(ann.PlayerId!, stored, 1, 1200, null)],
            page.Results);

        // A new client with Ann's credential must get her player id, so the identity hangs on the
        // credential and not on the client object.
        var again = Client(transport, "device-ann-0123456789");
        await again.InitializeAsync();
        await again.SignInAnonymouslyAsync();
        Assert.Equal(ann.PlayerId, again.PlayerId);
    }

    [Theory]
    [InlineData(Transport.Http)]
    [InlineData(Transport.InProcess)]
    public async Task RefusalsFailWithTheRulesMessage(Transport transport)
    {
        var client = Client(transport, "device-ann-0123456789");
        await client.InitializeAsync();
        // The client is initialized but not signed in, so the missing session is the reason for
        // the refusal.
        var beforeSignIn = await Assert.ThrowsAsync<GameServicesException>(() => client.AddScoreAsync("highscores_global", 10));
        Assert.Contains("Sign in first", beforeSignIn.Message);

        await client.SignInAnonymouslyAsync();
        // The space in the name breaks the rule of letters and numbers only.
        var badName = await Assert.ThrowsAsync<GameServicesException>(() => client.UpdatePlayerNameAsync("John Doe"));
        Assert.StartsWith("Only letters and numbers are allowed", badName.Message);
        var badScore = await Assert.ThrowsAsync<GameServicesException>(() => client.AddScoreAsync("highscores_global", 10.5));
        Assert.StartsWith("The score must be a whole number.", badScore.Message);
        // 101 is one above the highest limit allowed.
        var badPage = await Assert.ThrowsAsync<GameServicesException>(() => client.GetScoresAsync("highscores_global", 0, 101));
        Assert.StartsWith("The limit must be a whole number from 1 to 100.", badPage.Message);
    }

    [Fact]
    public async Task AServerThatNeverAnswersTimesOut()
    {
        // Port 0 lets the system pick a free one. The system completes connections to a listening
        // socket even if nobody accepts them, so the client connects and then waits for an answer
        // that never comes.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}");
        using var client = new HttpGameServicesClient(address, "device-ann-0123456789", TimeSpan.FromMilliseconds(200));

        var failure = await Assert.ThrowsAsync<GameServicesException>(() => client.InitializeAsync());
        // The limit of 200 ms is given in seconds in the message.
        Assert.Equal("The leaderboard server did not answer within 0.2 s.", failure.Message);
    }

    [Fact]
    public async Task AServerThatIsNotThereFailsWithAMessage()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Opening and closing a listener yields a port that was free a moment ago, so connecting
        // to it should be refused.
        listener.Stop();
        using var client = new HttpGameServicesClient(new Uri($"http://127.0.0.1:{port}"), "device-ann-0123456789", TimeSpan.FromSeconds(2));

        var failure = await Assert.ThrowsAsync<GameServicesException>(() => client.SignInAnonymouslyAsync());
        Assert.StartsWith("Cannot reach the leaderboard server: ", failure.Message);
    }

    [Fact]
    public void TheDeviceCredentialIsMadeOnceAndKept()
    {
        string first = DeviceCredential.LoadOrCreate(folder.Path);
        Assert.Equal(first, DeviceCredential.LoadOrCreate(folder.Path));
        Assert.True(first.Length >= 40);
        // Unix file modes do not exist on Windows, where reading them throws; elsewhere only the
        // owner may read and write the file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(DeviceCredential.FileName)));

        // Content that is not a usable credential is replaced by a new one, which must then be
        // kept like the first.
        File.WriteAllText(folder.File(DeviceCredential.FileName), "damaged");
        string replaced = DeviceCredential.LoadOrCreate(folder.Path);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, DeviceCredential.LoadOrCreate(folder.Path));
    }

    [Fact]
    public void WithoutAServerAddressTheGameUsesALocalFile()
    {
        Assert.IsType<InProcessGameServicesClient>(LeaderboardConnection.Create(folder.Path, null));
        // Only the type is checked, and no call is made, so nothing needs to listen at this
        // address.
        Assert.IsType<HttpGameServicesClient>(LeaderboardConnection.Create(folder.Path, "http://127.0.0.1:5080"));
        // A wrong scheme is refused on creation, not at the first call.
        var bad = Assert.Throws<GameServicesException>(() => LeaderboardConnection.Create(folder.Path, "ftp://example"));
        Assert.Contains("is not an http or https address", bad.Message);
    }
}
