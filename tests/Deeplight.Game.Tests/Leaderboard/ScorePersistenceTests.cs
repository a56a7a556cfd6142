/*
 * Covers ScorePersistence, which keeps a single best score and its player name under two
 * Preferences keys. SaveScore fills that slot only with a better score and, when online, submits
 * it at once through KivoLeaderboardService; SubmitBestScore does the sending and logs the reason
 * when it cannot. Many tests start offline so that saving does not also send, and they read
 * results from Preferences and the log.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Storage;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Leaderboard;

public sealed class ScorePersistenceTests
{
    private readonly ScriptedGameServices services = new();

    private static IEnumerable<string> Infos(OnlineTestHost online) => online.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[ScorePersistence] "));

    /// <summary>
    /// A tie is not better, so 500 against 500 is skipped. An empty slot takes even 0, so it is not
    /// treated as a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData(500, 500, false)]
    [InlineData(500, 501, true)]
    [InlineData(500, 499, false)]
    [InlineData(-3, 0, true)]
    public void TheSlotTakesOnlyABetterScore(int? stored, int score, bool taken)
    {
        using var online = new OnlineTestHost(() => services) { Online = false };
        if (stored is { } s) Preferences.SetInt(ScorePersistence.BEST_SCORE_KEY, s);
        Preferences.SetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY, "Old");

        ScorePersistence.SaveScore("Ann", score, 1);

        // The fallback of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(taken ? score : stored, Preferences.GetInt(ScorePersistence.BEST_SCORE_KEY, -1));
        Assert.Equal(taken ? "Ann" : "Old", Preferences.GetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY));
        Assert.Equal(taken
            ? $"[ScorePersistence] New best score saved: Ann - {score} (Stars: 1)"
            : $"[ScorePersistence] Score {score} not higher than current best {stored}, skipped", Assert.Single(Infos(online)));
    }

    [Fact]
    public void ANewBestWhileOnlineIsSentAtOnceWithNoStars_AndTheSlotStaysFilled()
    {
        using var online = new OnlineTestHost(() => services);
        var client = online.CreateSignedInClient();
        services.Calls.Clear();

        ScorePersistence.SaveScore("Ann", 800, 3);
        online.RunUntil(() => online.ScoresAdded.Count > 0);

        Assert.Equal("[ScorePersistence] Best score submitted: Ann - 800", Infos(online).Last());
        Assert.Contains("AddScore highscores_global 800", services.Calls);
        // The 3 stars given to SaveScore are not kept in the slot, so the submission passes 0,
        // which overwrites LastStars.
        Assert.Equal(0, Preferences.GetInt("LastStars", -1));
        Assert.Equal(800, ScorePersistence.GetBestScore()!.score);
    }

    [Fact]
    public void SubmittingSaysWhyNothingWasSent()
    {
        using var online = new OnlineTestHost(() => services) { Online = false };
        // The checks run in a fixed order: connection, score, name, client. Each step below
        // removes one obstacle and so reaches the next message.
        ScorePersistence.SubmitBestScore();
        Assert.Equal("[ScorePersistence] No internet, skipping submission", Infos(online).Last());

        online.Online = true;
        ScorePersistence.SubmitBestScore();
        Assert.Equal("[ScorePersistence] No best score to submit", Infos(online).Last());

        // A score without a name is kept but never sent.
        Preferences.SetInt(ScorePersistence.BEST_SCORE_KEY, 40);
        ScorePersistence.SubmitBestScore();
        Assert.Equal("[ScorePersistence] No best score to submit", Infos(online).Last());
        // HasBestScore looks at the score alone, while GetBestScore also needs a name, so the two
        // can disagree.
        Assert.True(ScorePersistence.HasBestScore());
        Assert.Null(ScorePersistence.GetBestScore());

        Preferences.SetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY, "Ann");
        ScorePersistence.SubmitBestScore();
        // No client was created in this test. Unlike the earlier reasons, this one is logged as an
        // error.
        Assert.Equal(["[ScorePersistence] KivoLeaderboardService.Instance is null!"], online.Errors);
    }

    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 0)]
    public void PendingCountIsOneOnlyForAFilledSlotWhileOffline(bool isOnline, bool filled, int pending)
    {
        using var online = new OnlineTestHost(() => services) { Online = isOnline };
        if (filled) Preferences.SetInt(ScorePersistence.BEST_SCORE_KEY, 10);
        // Only the score key is set, so a slot without a name counts as pending too.
        Assert.Equal(pending, ScorePersistence.GetPendingCount());
    }

    [Fact]
    public void TheSlotReadsAsARecordAndClearingEmptiesItOnDisk()
    {
        using var online = new OnlineTestHost(() => services) { Online = false };
        Assert.Null(ScorePersistence.GetBestScore());
        ScorePersistence.SaveScore("Ann", 120, 2);

        var data = ScorePersistence.GetBestScore()!;
        // The slot stores neither stars nor time: the 2 passed in reads back as 0 and the
        // timestamp as empty.
        Assert.Equal(("Ann", 120, 0, ""), (data.playerName, data.score, data.stars, data.timestamp));

        ScorePersistence.ClearBestScore();
        Assert.False(ScorePersistence.HasBestScore());
        Assert.False(Preferences.HasKey(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY));
        Assert.Equal("[ScorePersistence] Best score cleared", Infos(online).Last());
        // A second store reads the file afresh, so this fails if clearing changed only the values
        // in memory.
        Assert.False(new PreferenceStore(Path.Combine(online.Host.DataDirectory, "preferences.json")).HasKey(ScorePersistence.BEST_SCORE_KEY));
    }
}
