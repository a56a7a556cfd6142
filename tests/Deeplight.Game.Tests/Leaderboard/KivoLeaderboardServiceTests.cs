/*
 * Exercises KivoLeaderboardService against ScriptedGameServices, whose rows and failures the test
 * sets and whose call log it reads. A test gets its client from CreateSignedInClient, which runs
 * frames until initialization is done and insists on an empty error log, or from CreateServices
 * when initialization is meant to fail. It then calls the client, runs frames until the host has
 * recorded the answering event, and compares events, calls, logged errors and Preferences.
 */
using Deeplight.Engine.Online;
using Deeplight.Engine.Storage;
using Deeplight.Game.Content.Online;
using Deeplight.Game.Scripts.Leaderboard;

namespace Deeplight.Game.Tests.Leaderboard;

public sealed class KivoLeaderboardServiceTests
{
    /// <summary>
    /// The host receives this through a factory that returns the same instance each time, so calls,
    /// rows and failures are shared by whatever asks for a client during the test.
    /// </summary>
    private readonly ScriptedGameServices services = new();
    // Made inside each test: a host made in the constructor would hand xunit's own awaits to the engine's main-thread queue.
    [Fact]
    public void AClientThatCouldNotSignIn_TriesAgainAtEachSendAndRead_AndSendsOnceItSucceeds()
    {
        using var online = new OnlineTestHost(() => services);
        // Must be set before CreateServices, because the service begins to sign in as soon as it
        // is created.
        services.Failures["SignIn"] = "no account service";
        var client = online.CreateServices();
        online.RunUntil(() => online.Errors.Any());
        Assert.Equal(["Failed to initialize Kivo: no account service"], online.Errors);
        Assert.Equal("anonym", client.defaultPlayerName);

        // Still failing: the send and the read fail after their own sign-in attempt.
        client.AddScore("Ann", 500, 1);
        online.RunUntil(() => online.ScoresAdded.Count == 1);
        Assert.Equal([false], online.ScoresAdded.Select(s => s.Added));
        client.GetLeaderboard();
        online.RunUntil(() => online.Boards.Count == 1);
        Assert.Empty(online.Boards[0].Entries);
        Assert.True(client.LastReadFailed);
        // One error comes from the start. The send and the read then add two each: their own
        // failed sign-in, followed by the refusal to go on without one.
        Assert.Equal(["Failed to initialize Kivo: no account service",
            "Failed to initialize Kivo: no account service", "Kivo not initialized!",
            "Failed to initialize Kivo: no account service", "Kivo not initialized!"], online.Errors);
        // One attempt at the start, one for AddScore and one for GetLeaderboard.
        Assert.Equal(3, services.Calls.Count(c => c == "SignIn"));
        Assert.DoesNotContain(services.Calls, c => c.StartsWith("AddScore"));

        // The account service is back: the next send signs in first, then goes out.
        services.Failures.Clear();
        client.AddScore("Ann", 500, 1);
        online.RunUntil(() => online.ScoresAdded.Count == 2);
        Assert.True(online.ScoresAdded[1].Added);
        Assert.Equal(500, client.LastConfirmedScore);
        // The suffix is the first four characters of the signed-in id, abcd1234efgh. Until a
        // sign-in succeeds the name is plain "anonym".
        Assert.Equal("anonym_abcd", client.defaultPlayerName);
        Assert.Contains("AddScore highscores_global 500", services.Calls);
    }

    [Fact]
    public void WithoutAnInstalledClientTheInitialisationFailureIsLogged()
    {
        using var online = new OnlineTestHost(() => services);
        // Has to follow the host's constructor, which installs the scripted factory.
        GameServices.Install(null);
        var client = online.CreateServices();
        // No frame is run in this test: with no client to await, both the error and the false
        // outcome are there as soon as the calls return.
        Assert.Equal(["Failed to initialize Kivo: No game-services client is installed."], online.Errors);
        client.AddScore("Ann", 1, 1);
        Assert.Equal([false], online.ScoresAdded.Select(s => s.Added));
    }

    [Fact]
    public void SignInMakesTheDefaultName_AndALaterCopyRemovesItself()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        Assert.Equal("anonym_abcd", client.defaultPlayerName);
        // The third call is the refresh of known names that ends the initialization. It reads the
        // first 100 rows.
        Assert.Equal(["Initialize", "SignIn", "GetScores highscores_global 0 100"], services.Calls);

        var (copy, _) = OnlineContent.CreateServices();
        online.Host.Step();
        Assert.True(copy == null);
        Assert.Same(client, KivoLeaderboardService.Instance);
        // The count is still three, so the copy was removed without making any service call of its
        // own.
        Assert.Equal(3, services.Calls.Count);

        online.Host.LoadScene("Leaderboard");
        // The second half matters because two destroyed objects would also compare equal; it shows
        // that the client outlived the scene change.
        Assert.True(KivoLeaderboardService.Instance == client && client != null);
    }

    [Fact]
    public void AddScoreRefreshesRenamesAndSubmits_ThenReportsOnTheMainThreadInALaterFrame()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        services.Calls.Clear();

        client.AddScore("Ann", 500, 3);
        // AddScore returns before the outcome is known; listeners hear of it only once frames run.
        Assert.Empty(online.ScoresAdded);
        online.RunUntil(() => online.ScoresAdded.Count > 0);

        Assert.Equal([(true, online.MainThreadId)], online.ScoresAdded);
        Assert.Equal(["GetScores highscores_global 0 100", "UpdatePlayerName Ann", "AddScore highscores_global 500"], services.Calls);
        // Stars are not part of the service call. They stay on the device under this key, and
        // reading the board puts them back on the player's own entries.
        Assert.Equal(3, Preferences.GetInt("LastStars"));
        Assert.Empty(online.Errors);
    }

    /// <summary>
    /// Only the submission decides the reported outcome. With a failing rename, for example, the
    /// error is logged, AddScore still goes out and the event says true.
    /// </summary>
    public static TheoryData<string, string, bool, string> Failures => new()
    {
        // failing call, message, reported outcome, logged error
        { "AddScore", "server on fire", false, "Failed to submit score: server on fire" },
        { "UpdatePlayerName", "rename refused", true, "Failed to set player name: rename refused" },
        { "GetScores", "board unreadable", true, "Failed to refresh existing names: board unreadable" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailingCallIsLoggedWithItsPrefix_AndOnlyAFailedSubmissionReportsFalse(string call, string message, bool added, string error)
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        // Set only after the sign-in, since that reads GetScores too and CreateSignedInClient
        // would fail on the logged error.
        services.Failures[call] = message;

        client.AddScore("Ann", 500, 2);
        online.RunUntil(() => online.ScoresAdded.Count > 0);

        Assert.Equal([added], online.ScoresAdded.Select(s => s.Added));
        Assert.Equal([error], online.Errors);
        // Holds even when AddScore is the failing call, because the script logs a call before it
        // throws.
        Assert.Contains("AddScore highscores_global 500", services.Calls);
    }

    [Fact]
    public void AnInvalidNameIsRefusedBeforeAnythingIsSent()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        services.Calls.Clear();

        client.AddScore("John Doe", 500, 2);
        online.RunUntil(() => online.ScoresAdded.Count > 0);

        Assert.Equal([false], online.ScoresAdded.Select(s => s.Added));
        Assert.Equal(["Invalid player name: Only letters and numbers are allowed"], online.Errors);
        // The name refresh runs before the name is judged, so one read is expected, but no rename
        // and no submission.
        Assert.Equal(["GetScores highscores_global 0 100"], services.Calls);
        Assert.False(Preferences.HasKey("LastStars"));
    }

    [Fact]
    public void WithValidationOffAnEmptyNameBecomesTheDefaultName()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        // With validation on, a blank name would be refused as empty and never reach the fallback
        // to the default name.
        client.enableNameValidation = false;

        client.AddScore("  ", 10, 0);
        online.RunUntil(() => online.ScoresAdded.Count > 0);

        Assert.Contains("UpdatePlayerName anonym_abcd", services.Calls);
    }

    [Fact]
    public void TheBoardIsReadIntoEntries()
    {
        using var online = new OnlineTestHost(() => services);
        services.Rows.AddRange([
            new ScoreRow("abcd1234efgh", "Ann#4F2K9Q", 0, 1234.9, null),
            new ScoreRow("wxyz0000", null, 1, 900, "boss 3"),
            new ScoreRow("abcd1234efgh", "Ann#4F2K9Q", 2, 800, null),
        ]);
        var client = online.CreateSignedInClient();
        Preferences.SetInt("LastStars", 2);

        client.GetLeaderboard();
        online.RunUntil(() => online.Boards.Count > 0);

        var (entries, thread) = Assert.Single(online.Boards);
        Assert.Equal(online.MainThreadId, thread);
        // Rank 0 becomes 1, and 1234.9 is cut to 1234, not rounded. A missing name is built from
        // the id, so wxyz0000 gives Player_wxyz, and null metadata becomes an empty string. Rows
        // with the signed-in id count as the current player's, and only they get the stored 2
        // stars.
        Assert.Equal(
            [(1, "Ann#4F2K9Q", 1234, "", true, 2), (2, "Player_wxyz", 900, "boss 3", false, 0), (3, "Ann#4F2K9Q", 800, "", true, 2)],
            entries.Select(e => (e.rank, e.playerName, e.score, e.metadata, e.isCurrentPlayer, e.stars)));
    }

    [Fact]
    public void AFailedReadIsLoggedAndAnswersWithAnEmptyList()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        services.Failures["GetScores"] = "timed out";

        client.GetLeaderboard();
        online.RunUntil(() => online.Boards.Count > 0);

        // A failed read still raises the event, so a listener is not left waiting. An empty list
        // alone does not tell failure from an empty board; LastReadFailed does.
        Assert.Empty(Assert.Single(online.Boards).Entries);
        Assert.Equal(["Failed to get leaderboard: timed out"], online.Errors);
    }

    [Fact]
    public void SetPlayerNameRenamesAndOnlyLogsAFailure()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        client.SetPlayerName("Ann");
        // A rename raises neither of the recorded events, so there is nothing to wait for and a
        // fixed number of frames is run.
        online.Host.Step(2);
        Assert.Contains("UpdatePlayerName Ann", services.Calls);

        services.Failures["UpdatePlayerName"] = "refused";
        client.SetPlayerName("Bob");
        online.RunUntil(() => online.Errors.Any());
        Assert.Equal(["Failed to set player name: refused"], online.Errors);
        Assert.Empty(online.ScoresAdded);
    }
}
