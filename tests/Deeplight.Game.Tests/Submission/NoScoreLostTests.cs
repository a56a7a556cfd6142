/*
 * Checks that a result is either on the board or held in Preferences until it can be sent. The
 * tests set up the trouble through GameOverRig, leave or submit the card, wait for the ScoresAdded
 * outcomes, and then compare the stored best with what the board returns.
 */
using System.Diagnostics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Storage;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Submission.GameOverRig;

namespace Deeplight.Game.Tests.Submission;

/// <summary>A result on its way from the game-over card to the board, through sign-in trouble, a lost network and a hung server.</summary>
public sealed class NoScoreLostTests
{
    /// <summary>
    /// The -1 fallback stands for no stored score, so it can be told apart from a real score of 0.
    /// </summary>
    private static int StoredBest => Preferences.GetInt(ScorePersistence.BEST_SCORE_KEY, -1);

    private static string StoredName => Preferences.GetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY, "");

    [Fact]
    public void ABestFromAnEarlierRun_ReachesTheBoardOnceSignInHasCompleted()
    {
        // The preferences are written before the Menu scene loads, so the services find them at
        // start-up as a previous run would have left them.
        using var rig = new GameOverRig(earlierRun: () =>
        {
            Preferences.SetInt(ScorePersistence.BEST_SCORE_KEY, 500);
            Preferences.SetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY, "Ann");
        });
        rig.WaitForOutcomes(1);

        Assert.Equal([true], rig.Online.ScoresAdded.Select(s => s.Added));
        Assert.DoesNotContain("Kivo not initialized!", rig.Online.Errors);
        Assert.Equal([500], rig.MyScoresOnTheBoard());
    }

    [Fact]
    public void ARunStartedOffline_SubmitsFromTheGameOverCardOnceTheNetworkReturns()
    {
        using var rig = new GameOverRig(online: false);
        Assert.Contains(rig.Online.Errors, e => e.StartsWith("Failed to initialize Kivo: Cannot reach the leaderboard server"));
        rig.OpenGame();
        rig.ShowResult(700, 10);
        // Stopping scaled time proves that the retry does not depend on it.
        Time.TimeScale = 0f; // the game-over card stands still
        rig.TypeName("Ann");
        rig.PressEnter();
        Assert.Equal((700, "Ann"), (StoredBest, StoredName));

        // Sets the network flag directly instead of calling SetOnline, which would force a check;
        // here the periodic poll has to notice the change itself.
        rig.Online.Online = true;
        rig.Online.Host.StepSeconds(5.5f); // one poll on real time
        rig.WaitForOutcomes(1);

        Assert.Equal([true], rig.Online.ScoresAdded.Select(s => s.Added));
        // Once the board has accepted the score, the stored copy is gone and the fallback is read.
        Assert.Equal(-1, StoredBest);
        Assert.Equal([700], rig.MyScoresOnTheBoard());
    }

    [Theory]
    [InlineData("close", false)]
    [InlineData("scores", false)]
    [InlineData("scene", false)]
    [InlineData("close", true)]
    [InlineData("scene", true)]
    public void LeavingTheCardWithAnEmptyName_KeepsTheScoreUnderTheDefaultName_AndSendsIt(string leaveBy, bool online)
    {
        using var rig = new GameOverRig(online: online);
        rig.OpenGame();
        rig.ShowResult(700, 10);
        // Clears whatever name the field holds, so the default name has to be used.
        rig.TypeName("");
        switch (leaveBy)
        {
            case "close": rig.Click(Form.cancelButton!); break;
            case "scores": rig.Click(Form.leaderboardButton!); break;
            // Leaves by changing scene, without touching a button on the card.
            default: GameSceneManagerWrapper.Instance!.OpenMenu(); rig.Online.Host.Step(2); break;
        }

        // Offline, the score must already be stored under the default name before the network
        // returns. Online, it may have been sent already, so the stored value is not checked.
        if (!online)
        {
            Assert.Equal((700, Client.defaultPlayerName), (StoredBest, StoredName));
            rig.SetOnline(true);
        }
        rig.Online.RunUntil(() => rig.Online.ScoresAdded.Any(s => s.Added));
        Assert.Equal([700], rig.MyScoresOnTheBoard());
    }

    [Fact]
    public void OnAHungServer_OneSubmissionEndsWithinItsBound_AndNoFrameWaits()
    {
        using var rig = new GameOverRig();
        // The bound is shorter than the 2 s stall set below, so the request runs into it. The
        // stall is set only after the rig has finished initializing, which would otherwise be
        // delayed too.
        Client.requestBound = TimeSpan.FromSeconds(1);
        rig.OpenGame();
        rig.ShowResult(700, 10);
        rig.TypeName("Ann");
        // Each request answers late; one after another they would take 6 s.
        rig.Remote!.Stall = TimeSpan.FromSeconds(2);
        rig.Click(Form.submitButton!);

        var longestFrame = TimeSpan.Zero;
        // The 4 s limit lies between the 1 s bound and the 6 s that consecutive stalled requests
        // would need, so waiting for each in turn would fail here.
        rig.Online.RunUntil(() =>
        {
            var frame = Stopwatch.StartNew();
            rig.Online.Host.Step();
            // Keeps the slowest frame seen; a frame that blocked on the stalled server would push
            // it past the 1 s limit asserted below.
            longestFrame = TimeSpan.FromTicks(Math.Max(longestFrame.Ticks, frame.Elapsed.Ticks));
            return rig.Online.ScoresAdded.Count == 2;
        }, seconds: 4);

        Assert.Equal([false, false], rig.Online.ScoresAdded.Select(s => s.Added));
        Assert.Contains("Failed to submit score: the leaderboard did not answer within 1 s.", rig.Online.Errors);
        Assert.Equal("Failed to submit. Score saved locally and will be retried.", Message);
        // The button must be usable again so that the player can retry.
        Assert.True(Form.submitButton!.Interactable);
        Assert.Equal(700, StoredBest);
        Assert.True(longestFrame < TimeSpan.FromSeconds(1), $"a frame took {longestFrame.TotalMilliseconds} ms");

        // The late answers change nothing.
        rig.Online.Host.Step(2);
        // The stall ignores cancellation, so abandoned calls still finish after 2 s. Stepping for
        // 2.5 s gives them time to arrive, and the outcome count must stay at two.
        var lateUntil = DateTime.UtcNow.AddSeconds(2.5);
        while (DateTime.UtcNow < lateUntil) { rig.Online.Host.Step(); Thread.Sleep(5); }
        Assert.Equal(2, rig.Online.ScoresAdded.Count);
    }

    [Fact]
    public void TheBoardOnThisMachine_WorksWithTheNetworkDown()
    {
        // With remote false the client is not wrapped in a RemoteBoard, so the missing network
        // must not block sign-in, submission or reading.
        using var rig = new GameOverRig(online: false, remote: false);
        rig.OpenGame();
        rig.ShowResult(700, 10);
        Assert.Equal("", Message);
        rig.TypeName("Ann");
        rig.PressEnter();
        rig.WaitForOutcomes(2);
        Assert.Equal([true, true], rig.Online.ScoresAdded.Select(s => s.Added));

        rig.Click(Form.leaderboardButton!);
        Assert.Equal("Leaderboard", SceneManager.ActiveSceneName);
        Assert.Equal([700], rig.MyScoresOnTheBoard());
    }
}
