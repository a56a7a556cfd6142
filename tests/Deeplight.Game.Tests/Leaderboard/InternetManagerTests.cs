/*
 * Checks when InternetManager notices a change of connectivity and when that sends the best score
 * kept by ScorePersistence. StartWithFilledSlot stores a score, subscribes to the static events
 * and signs a client in, and the test then creates the manager through
 * OnlineContent.CreateServices. Tests flip OnlineTestHost.Online, advance frames or focus, and
 * read the changes list and the number of submission log lines.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Storage;
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Online;
using Deeplight.Game.Scripts.Managers;

namespace Deeplight.Game.Tests.Leaderboard;

public sealed class InternetManagerTests
{
    private readonly ScriptedGameServices services = new();
    private readonly List<string> changes = [];

    /// <summary>
    /// Counts log lines and not service calls: the line is already there right after
    /// SetFocused(true), with no frame run, so it marks the hand-over and not the service's later
    /// answer.
    /// </summary>
    private static int Sends(OnlineTestHost online)
        => online.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("[ScorePersistence] Best score submitted"));

    private OnlineTestHost StartWithFilledSlot(bool isOnline)
    {
        var online = new OnlineTestHost(() => services) { Online = isOnline };
        Preferences.SetInt(ScorePersistence.BEST_SCORE_KEY, 500);
        Preferences.SetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY, "Ann");
        InternetManager.OnInternetConnected += () => changes.Add("connected");
        InternetManager.OnInternetDisconnected += () => changes.Add("disconnected");
        // A submission needs KivoLeaderboardService.Instance. Without a client, ScorePersistence
        // logs an error and sends nothing.
        online.CreateSignedInClient();
        return online;
    }

    [Fact]
    public void OnlineAtStartTheSlotIsSentInTheStartStep()
    {
        using var online = StartWithFilledSlot(isOnline: true);
        OnlineContent.CreateServices();
        Assert.Equal(0, Sends(online));
        online.Host.Step();

        Assert.True(InternetManager.IsOnline);
        Assert.Equal(1, Sends(online));
        Assert.Equal(["connected"], changes);
    }

    [Fact]
    public void ThePollComparesOnlyPolledStates_EveryFiveScaledSeconds()
    {
        using var online = StartWithFilledSlot(isOnline: false);
        OnlineContent.CreateServices();
        online.Host.Step();
        Assert.False(InternetManager.IsOnline);

        online.Online = true;
        Assert.False(InternetManager.IsOnline); // the last poll's answer, not the device's
        // 4.9 s stays short of the five-second poll, and the next 0.2 s brings the total to 5.1 s
        // and crosses it.
        online.Host.StepSeconds(4.9f);
        Assert.Empty(changes);
        online.Host.StepSeconds(0.2f);
        Assert.Equal(["connected"], changes);
        Assert.Equal(1, Sends(online));

        // Off and on again between two polls: nothing to tell.
        online.Online = false;
        online.Host.StepSeconds(2f);
        online.Online = true;
        online.Host.StepSeconds(3.1f);
        Assert.Equal(["connected"], changes);

        online.Online = false;
        online.Host.StepSeconds(5f);
        Assert.Equal(["connected", "disconnected"], changes);
        Assert.Equal(1, Sends(online));
    }

    /// <summary>
    /// The poll interval keeps running at TimeScale 0, so it must not be counted in scaled time.
    /// </summary>
    [Fact]
    public void ThePollRunsOnRealTime_SoComingOnlineIsNoticedWhileTimeStandsStill()
    {
        using var online = StartWithFilledSlot(isOnline: false);
        OnlineContent.CreateServices();
        online.Host.Step();
        Time.TimeScale = 0f; // the menu, a board opened from it, the game-over card
        online.Online = true;
        online.Host.StepSeconds(5.1f);
        Assert.Equal(["connected"], changes);
        Assert.Equal(1, Sends(online));
    }

    [Fact]
    public void ReturningFromTheBackgroundChecksAtOnce()
    {
        using var online = StartWithFilledSlot(isOnline: false);
        OnlineContent.CreateServices();
        online.Host.Step();
        online.Online = true;
        // Losing focus checks nothing. Regaining it polls inside the call, before any frame runs.
        online.Host.Runtime.SetFocused(false);
        Assert.Empty(changes);
        online.Host.Runtime.SetFocused(true);
        Assert.Equal(["connected"], changes);
        Assert.Equal(1, Sends(online));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void QuittingSendsTheSlotOnlyWhileOnline(bool isOnline, int sends)
    {
        using var online = StartWithFilledSlot(isOnline);
        OnlineContent.CreateServices();
        online.Host.Step();
        // An online start has already sent the slot once, so only the difference belongs to the
        // shutdown.
        int before = Sends(online);

        online.Host.Runtime.Shutdown();
        Assert.Equal(sends, Sends(online) - before);
    }

    [Fact]
    public void WithoutAManagerIsOnlineAsksTheDevice_AndALaterCopyRemovesItself()
    {
        using var online = new OnlineTestHost(() => services) { Online = false };
        Assert.False(InternetManager.IsOnline);
        online.Online = true;
        Assert.True(InternetManager.IsOnline);

        var (_, first) = OnlineContent.CreateServices();
        var (_, copy) = OnlineContent.CreateServices();
        online.Host.Step();
        // Both locals still hold references, so these comparisons rely on the engine's own
        // equality, where a destroyed object equals null.
        Assert.True(first != null);
        Assert.True(copy == null);
    }
}
