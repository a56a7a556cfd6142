/*
 * Tests the leaderboard service together with a real SQLite store, without HTTP. xUnit builds a
 * new instance for each test, so each has its own folder, database file, clock and device counter.
 * Most tests sign players in through NewPlayer, submit scores and compare the answers with the
 * pages read back. Submitting 0 serves as a way to ask for a player's standing, since it can never
 * beat a stored best. Some tests open the database file beside the service to inspect or damage
 * it.
 */
using Deeplight.Leaderboard.Service;
using Deeplight.Leaderboard.Store;
using Microsoft.Data.Sqlite;

namespace Deeplight.Leaderboard.Tests.Store;

public sealed class LeaderboardStoreTests : IDisposable
{
    private const string Board = "highscores_global";
    private readonly TempFolder folder = new();
    private readonly FakeClock clock = new();
    private readonly LeaderboardService service;

    public LeaderboardStoreTests() => service = new LeaderboardService(new LeaderboardStore(folder.File("lb.db")), clock);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Makes each credential from NewPlayer different, and so each player new. It is a plain int,
    /// so NewPlayer must not run on several threads; the concurrent tests create their players
    /// first and only then start sending.
    /// </summary>
    private int devices;

    private Session NewPlayer(string name)
    {
        var session = service.SignIn($"device-{++devices}-0123456789");
        service.RenamePlayer(session.Token, name);
        return session;
    }

    [Fact]
    public void EachPlayerKeepsTheirBestScore_ARepeatedOrLowerSendChangesNothing()
    {
        var ann = NewPlayer("Ann");
        Assert.Equal(500, service.SubmitScore(ann.Token, Board, 500).Score);
        Assert.Equal(500, service.SubmitScore(ann.Token, Board, 300).Score);
        Assert.Equal(500, service.SubmitScore(ann.Token, Board, 500).Score);
        Assert.Equal(800, service.SubmitScore(ann.Token, Board, 800).Score);
        // A score on another board must not appear in the page or the total read below.
        service.SubmitScore(ann.Token, "other_board", 5);

        var page = service.ReadPage(Board, 0, 100);
        var row = Assert.Single(page.Rows);
        Assert.Equal((ann.PlayerId, 800, 0), (row.PlayerId, row.Score, row.Rank));
        Assert.Equal(1, page.Total);
    }

    [Fact]
    public void EqualScoresStayInTheOrderTheyWereReached_AndRanksCountAcrossPages()
    {
        var first = NewPlayer("First");
        var second = NewPlayer("Second");
        var third = NewPlayer("Third");
        var top = NewPlayer("Top");
        service.SubmitScore(first.Token, Board, 100);
        service.SubmitScore(second.Token, Board, 100);
        service.SubmitScore(third.Token, Board, 100);
        service.SubmitScore(top.Token, Board, 900);
        // Sending the same score again must not move the first player behind the others.
        service.SubmitScore(first.Token, Board, 100);

        var all = service.ReadPage(Board, 0, 100).Rows;
        Assert.Equal([top.PlayerId, first.PlayerId, second.PlayerId, third.PlayerId], all.Select(r => r.PlayerId));
        Assert.Equal([0, 1, 2, 3], all.Select(r => r.Rank));

        // Skips two rows and takes two. Ranks count from the top of the board, so they start at 2
        // here, and Total still covers all four players.
        var second2 = service.ReadPage(Board, 2, 2);
        Assert.Equal([second.PlayerId, third.PlayerId], second2.Rows.Select(r => r.PlayerId));
        Assert.Equal([2, 3], second2.Rows.Select(r => r.Rank));
        Assert.Equal(4, second2.Total);
        Assert.Empty(service.ReadPage(Board, 10, 5).Rows);

        // Beating a tie puts the player after those who already stand at the new score.
        service.SubmitScore(second.Token, Board, 900);
        Assert.Equal([top.PlayerId, second.PlayerId, first.PlayerId, third.PlayerId], service.ReadPage(Board, 0, 100).Rows.Select(r => r.PlayerId));
        // The 0 leaves the 900 in place and the answer gives the rank of the stored best: 1,
        // behind the player who reached 900 earlier.
        Assert.Equal(1, service.SubmitScore(second.Token, Board, 0).Rank);
    }

    [Fact]
    public void StoredNamesCarryASixCharacterDiscriminatorOfThePlayerId()
    {
        var ann = NewPlayer("Ann");
        var otherAnn = NewPlayer("Ann");
        // Different scores fix the order of the page: the player with 20 comes first, so names[1]
        // belongs to ann.
        service.SubmitScore(ann.Token, Board, 10);
        service.SubmitScore(otherAnn.Token, Board, 20);

        var names = service.ReadPage(Board, 0, 100).Rows.Select(r => r.PlayerName!).ToList();
        // The character class leaves out I, L, O and U.
        Assert.All(names, n => Assert.Matches(@"^Ann#[0-9A-HJKMNP-TV-Z]{6}$", n));
        Assert.NotEqual(names[0], names[1]);
        Assert.Equal("Ann#" + Discriminator.For(ann.PlayerId), names[1]);
        // The discriminator depends on the player id alone, so it stays the same when the name
        // changes.
        Assert.Equal("Bob#" + Discriminator.For(ann.PlayerId), service.RenamePlayer(ann.Token, "Bob").Name);
    }

    [Fact]
    public void TheSameCredentialSignsInAsTheSamePlayer_WithAFreshTokenEachTime()
    {
        var a = service.SignIn("credential-of-device-a");
        var again = service.SignIn("credential-of-device-a");
        var b = service.SignIn("credential-of-device-b");

        Assert.Equal(a.PlayerId, again.PlayerId);
        Assert.NotEqual(a.Token, again.Token);
        Assert.NotEqual(a.PlayerId, b.PlayerId);
        Assert.Equal(a.PlayerId, service.Authenticate(a.Token));
        // A new sign-in does not end the earlier session; both tokens are good at once.
        Assert.Equal(a.PlayerId, service.Authenticate(again.Token));
    }

    [Fact]
    public void SessionsEndAfterTheirLifetime_AndOnlyTheNewestFewLive()
    {
        // Each session is used once as soon as it is issued, so the store has already seen it when it ends.
        var old = service.SignIn("credential-of-device-a");
        Assert.Equal(old.PlayerId, service.Authenticate(old.Token));
        clock.Advance(LeaderboardService.SessionLifetime + TimeSpan.FromMinutes(1));
        var refused = Assert.Throws<LeaderboardException>(() => service.Authenticate(old.Token));
        Assert.Equal(LeaderboardFailure.Unauthorized, refused.Failure);

        // One session more than a player may keep, each a second apart so that their ages differ.
        // ToList runs the sign-ins here and once; left lazy, each later use of the sequence would
        // sign in again.
        var sessions = Enumerable.Range(0, LeaderboardService.SessionsPerPlayer + 1).Select(_ =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            var session = service.SignIn("credential-of-device-a");
            Assert.Equal(old.PlayerId, service.Authenticate(session.Token));
            return session;
        }).ToList();
        // The oldest is only seconds old, far from its lifetime: it ends because a newer one took
        // its place.
        Assert.Throws<LeaderboardException>(() => service.Authenticate(sessions[0].Token));
        Assert.All(sessions.Skip(1), s => Assert.Equal(old.PlayerId, service.Authenticate(s.Token)));
    }

    [Fact]
    public void SecretsAreStoredOnlyAsHashes_AndTheFileRunsInWalMode()
    {
        var session = service.SignIn("credential-of-device-a");
        service.SubmitScore(session.Token, Board, 1);

        using var connection = new SqliteConnection($"Data Source={folder.File("lb.db")}");
        connection.Open();
        using var mode = connection.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode;";
        // SQLite records WAL mode in the file itself, so a separate connection sees what the store
        // set.
        Assert.Equal("wal", mode.ExecuteScalar());
        using var dump = connection.CreateCommand();
        // One player and one session give exactly two rows. SQLite's hex() writes capital letters,
        // as Convert.ToHexString does, so the strings can be compared directly.
        dump.CommandText = "SELECT hex(credential_hash) FROM players UNION ALL SELECT hex(token_hash) FROM sessions;";
        using var reader = dump.ExecuteReader();
        var stored = new List<string>();
        while (reader.Read()) stored.Add(reader.GetString(0));
        Assert.Equal(2, stored.Count);
        Assert.Contains(Convert.ToHexString(SecretTokens.Hash("credential-of-device-a")), stored);
        Assert.Contains(Convert.ToHexString(SecretTokens.Hash(session.Token)), stored);
    }

    [Fact]
    public async Task CommittedWritesReachTheDatabaseFileSoonAfter_NotOnlyTheLog()
    {
        // The writer runs no checkpoints of its own; unless they run beside it, the log grows without end.
        var file = new FileInfo(folder.File("lb.db"));
        long before = LengthOf(file);
        var players = Enumerable.Range(0, 500).Select(i => NewPlayer("Player" + (char)('a' + i % 26))).ToArray();
        // The sends are started without waiting for one another, so many can be pending at once.
        await Task.WhenAll(players.Select((p, i) => service.SubmitScoreAsync(p.Token, Board, i)));

        const long grown = 16 * 4096;
        // In WAL mode a commit goes to the log, and the database file grows only when a checkpoint
        // copies pages over. That happens at no fixed moment after the commits, so the test polls
        // every 20 ms for up to 10 seconds until the file has grown by 65,536 bytes.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (LengthOf(file) < before + grown && waited.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        Assert.True(LengthOf(file) >= before + grown, $"the database file is still {LengthOf(file)} bytes (from {before})");
        Assert.Equal(500, service.ReadPage(Board, 0, 10).Total);
    }

    private static long LengthOf(FileInfo file)
    {
        // FileInfo keeps the values it first read; without Refresh the polling loop would see the
        // same length each time. A missing file counts as 0, since reading its Length would throw.
        file.Refresh();
        return file.Exists ? file.Length : 0;
    }

    /// <summary>
    /// Stands still until Advance is called. Only GetUtcNow is replaced, so timers and timestamps
    /// taken from this provider still follow real time.
    /// </summary>
    private sealed class FakeClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => now;
        public void Advance(TimeSpan by) => now += by;
    }

    [Fact]
    public async Task ScoresOnePlayerSendsAtOnce_EachAnswerAtLeastItsOwn_AndTheHighestStoredOnce()
    {
        var ann = NewPlayer("Ann");
        var bob = NewPlayer("Bob");
        service.SubmitScore(bob.Token, Board, 900); // reached 900 first: keeps place 0 on a tie
        // 61 is prime, so the remainders for i from 1 to 60 are the numbers 1 to 60, each once.
        // For example, i = 1 gives 37 * 15 = 555, i = 2 gives 74 % 61 = 13 and so 195. The
        // highest, 900, occurs exactly once.
        int[] sent = [.. Enumerable.Range(1, 60).Select(i => i * 37 % 61 * 15)]; // 0 to 900, shuffled
        var answers = await Task.WhenAll(sent.Select(score => Task.Run(() => service.SubmitScoreAsync(ann.Token, Board, score))));

        // Task.WhenAll keeps the order of its tasks, so Zip pairs each score with its own answer.
        // An answer may exceed the score sent when a higher one was stored before it, but it can
        // never be lower.
        Assert.All(sent.Zip(answers), pair => Assert.InRange(pair.Second.Score, pair.First, 900));
        Assert.Equal(900, service.SubmitScore(ann.Token, Board, 0).Score);
        var page = service.ReadPage(Board, 0, 100);
        Assert.Equal([(bob.PlayerId, 900, 0), (ann.PlayerId, 900, 1)], page.Rows.Select(r => (r.PlayerId, r.Score, r.Rank)));
    }

    [Fact]
    public async Task ManyPlayersSendingAtOnce_EachIsAnsweredWithTheirOwnNameScoreAndAPlaceTheBoardBearsOut()
    {
        // Enough players that one commit's answers are placed by several readers.
        var players = Enumerable.Range(0, 300).Select(i => NewPlayer("P" + (char)('a' + i % 26) + (char)('a' + i / 26))).ToArray();
        // 7919 and 300 share no factor, so the 300 remainders all differ and the scores run from 5
        // to 2995. For i = 1 the remainder is 119 and the score 1195.
        int ScoreOf(int i) => i * 7919 % 300 * 10 + 5; // distinct, shuffled
        var answers = await Task.WhenAll(players.Select((p, i) => Task.Run(() => service.SubmitScoreAsync(p.Token, Board, ScoreOf(i)))));

        // Three pages of 100 cover all 300 players. They are read after the last answer, so these
        // places are final.
        var finalPlace = Enumerable.Range(0, 3).SelectMany(page => service.ReadPage(Board, page * 100, 100).Rows).ToDictionary(r => r.PlayerId, r => r.Rank);
        for (int i = 0; i < players.Length; i++)
        {
            Assert.Equal(players[i].PlayerId, answers[i].PlayerId);
            Assert.StartsWith("P" + (char)('a' + i % 26) + (char)('a' + i / 26) + "#", answers[i].PlayerName);
            Assert.Equal(ScoreOf(i), answers[i].Score);
            // A place can only fall behind scores that arrived later, never lead them.
            Assert.InRange(answers[i].Rank, 0, finalPlace[players[i].PlayerId]);
        }
        // 2995 is the top score (299 * 10 + 5), so it is first whenever it arrives.
        Assert.Equal(0, answers.Single(a => a.Score == 2995).Rank);
    }

    [Fact]
    public void PlacesAreRightAcrossCountBuckets_AlsoOnAFileWhoseCountsAreRebuilt()
    {
        // Around the edges of the 2^8, 2^16 and 2^24 buckets, equal scores, the bounds, and raised scores.
        int[] scores = [0, 0, 1, 255, 256, 257, 1024, 5000, 65_535, 65_536, 65_537, 1_048_576, 16_777_215, 16_777_216, 16_777_217, 50_000_000, int.MaxValue, 256];
        var players = scores.Select((_, i) => NewPlayer("P" + i)).ToArray();
        for (int i = 0; i < scores.Length; i++) service.SubmitScore(players[i].Token, Board, scores[i]);
        // From 0 to 2^24, so the old and new score share no bucket of any width.
        service.SubmitScore(players[1].Token, Board, 16_777_216); // raised across every width: its counts move
        // From 255 to 256: this crosses a 2^8 edge but stays within the same 2^16 range.
        service.SubmitScore(players[3].Token, Board, 256);        // raised within its widest bucket
        // From 257 to 300: both lie between 256 and 511.
        service.SubmitScore(players[5].Token, Board, 300);        // raised within its narrowest bucket
        service.SubmitScore(players[2].Token, Board, 0);          // lower: nothing moves

        // Compares the rank each row has in the page with the rank the service answers when that
        // player submits 0. The submission changes no score, so the check can be repeated on the
        // same file.
        void AssertPlaces(LeaderboardService on)
        {
            var page = on.ReadPage(Board, 0, 100);
            Assert.Equal(scores.Length, page.Total);
            foreach (var row in page.Rows)
            {
                var session = players.Single(p => p.PlayerId == row.PlayerId);
                Assert.Equal(row.Rank, on.SubmitScore(session.Token, Board, 0).Rank);
            }
        }
        AssertPlaces(service);

        // A file whose counts were lost, and one whose counts follow an older layout (wrong here).
        foreach (var damage in new[] { "DELETE FROM score_counts;", "UPDATE score_counts SET n = n + 7; PRAGMA user_version = 1;" })
        {
            // Without pooling, disposing the connection really closes the file before the next
            // store opens it.
            using (var db = new SqliteConnection($"Data Source={folder.File("lb.db")};Pooling=False"))
            {
                db.Open();
                using var command = db.CreateCommand();
                command.CommandText = damage;
                command.ExecuteNonQuery();
            }
            // A new store on the same file has to give right places despite the damage. The
            // players' tokens still work with it because sessions are kept in the database.
            AssertPlaces(new LeaderboardService(new LeaderboardStore(folder.File("lb.db")), clock));
        }
    }
}
