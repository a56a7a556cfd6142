/*
 * Plays through the score form shown after a game ends and checks what the player reads, what is
 * stored on the device and what goes out to the online board. Each test builds its own
 * GameOverRig, opens the game, shows a result and then acts by typing, pressing Enter or clicking.
 * Form, Message and MessageColor are static members, so they only make sense while a rig is alive.
 * Tests that expect an online result call WaitForOutcomes before they count ScoresAdded; two of
 * them hold the reads back to look at the form in the middle of a send.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Storage;
using Deeplight.Game.Content;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;
using Deeplight.Game.Scripts.UI;
using static Deeplight.Game.Tests.Submission.GameOverRig;

namespace Deeplight.Game.Tests.Submission;

public sealed class ScoreSubmitUITests
{
    /// <summary>
    /// Expected colours are taken from the palette by role, so a changed tint does not break these
    /// tests, but a message shown in the wrong role does.
    /// </summary>
    private static readonly ColorPaletteManager.ColorPalette Palette = Palettes.Abyss();

    /// <summary>
    /// The fallback of -1 tells an empty slot apart from a stored score of 0.
    /// </summary>
    private static int StoredBest => Preferences.GetInt(ScorePersistence.BEST_SCORE_KEY, -1);

    /// <summary>
    /// The two rows sit on either side of a limit: 4 points are drawn in the error colour and 5 in
    /// the success colour. They also show that 0 seconds left is printed as 1, while 37 is printed
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(4, 0, "1", false)]
    [InlineData(5, 37, "37", true)]
    public void TheResultShowsScoreTimeAndTheLastName_WithTheFieldCappedAtTheLongestName(int score, int seconds, string shownSeconds, bool counts)
    {
        using var rig = new GameOverRig();
        // The name is stored before the game opens, so the prefilled field and the caret behind
        // its third letter must both come from the preference.
        Preferences.SetString(ScoreSubmitUI.PLAYER_NAME_KEY, "Ann");
        rig.OpenGame();
        rig.ShowResult(score, seconds);

        Assert.Equal("GAME OVER", Form.titleText!.Content);
        Assert.Equal(score.ToString(), Form.scoreText!.Content);
        Assert.Equal(counts ? Palette.successTextColor : Palette.errorTextColor, Form.scoreText.Color);
        Assert.Equal($"Time remained: {shownSeconds}s", Form.timeText!.Content);
        Assert.Equal("Ann", Form.nameInputField!.Text);
        Assert.Equal(3, Form.nameInputField.CaretPosition);
        Assert.Equal("", Message);

        Assert.Equal(12, Form.nameInputField.CharacterLimit);
        // Sixteen letters are typed and the limit of 12 keeps the first twelve, so "mnop" is
        // dropped.
        rig.TypeName("Abcdefghijklmnop");
        Assert.Equal("Abcdefghijkl", Form.nameInputField.Text);
    }

    /// <summary>
    /// The name is trimmed before it is judged: three spaces become an empty name and get the
    /// "empty" message, not the one about characters. "  Jo Do  " becomes "Jo Do" and is still
    /// refused, for the space inside it.
    /// </summary>
    [Theory]
    [InlineData("a", "Name must be at least 2 characters long")]
    [InlineData("   ", "Name cannot be empty")]
    [InlineData("ab-c", "Only letters and numbers are allowed")]
    [InlineData("  Jo Do  ", "Only letters and numbers are allowed")]
    public void ARejectedNameIsShownInTheErrorColour_StoredTrimmed_AndNothingIsKeptOrSent(string typed, string message)
    {
        using var rig = new GameOverRig();
        rig.OpenGame();
        rig.ShowResult(700, 10);
        rig.TypeName(typed);
        rig.Click(Form.submitButton!);

        Assert.Equal(message, Message);
        Assert.Equal(Palette.errorTextColor, MessageColor);
        // The fallback "?" matters for the row of spaces: its trimmed name is "", and a key that
        // was never written would read "?" instead.
        Assert.Equal(typed.Trim(), Preferences.GetString(ScoreSubmitUI.PLAYER_NAME_KEY, "?"));
        Assert.Equal(-1, StoredBest);
        // Stepping the host first gives a send that was only queued the time to show up, so the
        // empty list means more than "not yet".
        rig.Online.Host.Step(10);
        Assert.Empty(rig.Online.ScoresAdded);
    }

    [Fact]
    public void OfflineTheNewBestIsKeptOnTheDevice_AndNothingIsSent()
    {
        using var rig = new GameOverRig(online: false);
        rig.OpenGame();
        rig.ShowResult(700, 10);
        // The warning stands before anything is typed or pressed, so it comes from showing the
        // result, not from submitting.
        Assert.Equal("No internet. Score will be saved locally.", Message);
        Assert.Equal(Palette.warningTextColor, MessageColor);

        rig.TypeName("  Ann ");
        rig.PressEnter();

        Assert.Equal("Score saved. 1 score(s) waiting for internet connection.", Message);
        Assert.Equal(Palette.successTextColor, MessageColor);
        // Score and name are stored together, and "  Ann " arrives there without its spaces.
        Assert.Equal((700, "Ann"), (StoredBest, Preferences.GetString(ScorePersistence.BEST_SCORE_PLAYER_NAME_KEY)));
        rig.Online.Host.Step(10);
        Assert.Empty(rig.Online.ScoresAdded);

        // The board is online only; the button submits (again, locally) and stays in the game.
        rig.Click(Form.leaderboardButton!);
        Assert.Equal("Cannot open leaderboard without internet connection!", Message);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void OnlineANewBestIsSentTwice_TheControlsWaitForTheOutcome_AndSuccessEmptiesTheSlot()
    {
        // The variable is filled when the rig calls the wrapper, so it must not be used before the
        // rig is built.
        HeldReads reads = null!;
        using var rig = new GameOverRig(around: real => reads = new HeldReads(real));
        rig.OpenGame();
        rig.ShowResult(700, 10, stars: 2);
        rig.TypeName("Ann");
        // Holding starts before the click, which keeps the send in flight long enough to see the
        // disabled controls.
        reads.Holding = true;
        rig.Click(Form.submitButton!);

        Assert.Equal("Submitting score...", Message);
        Assert.Equal(Palette.warningTextColor, MessageColor);
        Assert.False(Form.submitButton!.Interactable);
        Assert.False(Form.nameInputField!.Interactable);
        // Both ways of submitting are tried while the form waits. The empty list only proves that
        // no outcome has arrived; that neither attempt sent anything shows later, when exactly two
        // outcomes are counted.
        rig.Click(Form.submitButton);
        rig.PressEnter();
        Assert.Empty(rig.Online.ScoresAdded);

        reads.Holding = false;
        reads.Release();
        rig.WaitForOutcomes(2);
        rig.Online.Host.Step(5);
        Assert.Equal([true, true], rig.Online.ScoresAdded.Select(s => s.Added));
        Assert.Equal("Score submitted successfully!", Message);
        Assert.Equal(Palette.successTextColor, MessageColor);
        Assert.True(Form.submitButton.Interactable);
        // A confirmed send clears the stored best, so the fallback is read again.
        Assert.Equal(-1, StoredBest);

        // After the outcome a further submit sends again; the slot is empty, so it is a new best once more and goes twice.
        rig.Click(Form.submitButton);
        // Outcomes are counted from the start of the rig: two from the first submit and two from
        // this one make 4.
        rig.WaitForOutcomes(4);
        rig.Online.Host.Step(5);
        Assert.Equal(4, rig.Online.ScoresAdded.Count);
    }

    [Fact]
    public void OnlineAScoreBelowTheStoredBestIsSentOnce_AndItsSuccessKeepsTheHigherSlot()
    {
        using var rig = new GameOverRig();
        // Saving 900 sends it as well. That outcome is awaited here, so the total of 2 below is
        // this one plus a single send of 300.
        ScorePersistence.SaveScore("Old", 900, 0);
        rig.WaitForOutcomes(1);
        rig.OpenGame();
        rig.ShowResult(300, 10);
        rig.TypeName("Ann");
        rig.PressEnter();
        rig.WaitForOutcomes(2);
        rig.Online.Host.Step(5);

        Assert.Equal(2, rig.Online.ScoresAdded.Count);
        Assert.Equal("Score submitted successfully!", Message);
        // The board confirmed 300, not the stored 900: the higher best stays until a send of it is confirmed.
        Assert.Equal(900, StoredBest);
    }

    [Fact]
    public void CancelSubmitsFirst_WaitsWhileSending_AndOtherwiseHidesTheFormWithItsMessage()
    {
        HeldReads reads = null!;
        using var rig = new GameOverRig(around: real => reads = new HeldReads(real));
        rig.OpenGame();
        rig.ShowResult(700, 10);

        // A one-letter name is refused, yet cancel still closes the card and leaves no message
        // behind.
        rig.TypeName("a");
        rig.Click(Form.cancelButton!);
        Assert.False(Form.submitPanel!.ActiveSelf);
        Assert.Equal("", Message);

        // Closing with a refused name kept and sent the result; that send is done before the next card.
        rig.WaitForOutcomes(1);
        // The counts so far are the baseline, because the first cancel has already sent something;
        // the checks below add to them.
        int outcomes = rig.Online.ScoresAdded.Count, sent = reads.ScoresSent;
        rig.ShowResult(700, 10);
        rig.TypeName("Ann");
        reads.Holding = true;
        rig.Click(Form.cancelButton!);
        Assert.True(Form.submitPanel.ActiveSelf);
        Assert.Equal("Submission in progress. Please wait.", Message);
        Assert.Equal(Palette.warningTextColor, MessageColor);

        // A second press sends nothing more; the card closes as soon as the outcome arrives.
        rig.Click(Form.cancelButton!);
        reads.Holding = false;
        reads.Release();
        // One new outcome is enough to close the card, although the second send of this submit may
        // still be under way.
        rig.WaitForOutcomes(outcomes + 1);
        Assert.False(Form.submitPanel.ActiveSelf);
        rig.WaitForOutcomes(outcomes + 2);
        rig.Online.Host.Step(5);
        Assert.Equal(sent + 2, reads.ScoresSent); // the store's send of the new best and the card's own
    }

    [Theory]
    [InlineData("close")]
    [InlineData("scores")]
    public void AfterASuccessfulSend_CloseAndScoresLeaveWithoutSendingAgain(string leaveBy)
    {
        using var rig = new GameOverRig();
        rig.OpenGame();
        rig.ShowResult(700, 10);
        rig.TypeName("Ann");
        rig.Click(Form.submitButton!);
        rig.WaitForOutcomes(2);
        // Taken after both outcomes have arrived, so a higher number later could only come from
        // leaving the form.
        int sent = rig.Remote!.ScoresSent;

        if (leaveBy == "close")
        {
            rig.Click(Form.cancelButton!);
            Assert.False(Form.submitPanel!.ActiveSelf);
        }
        else
        {
            rig.Click(Form.leaderboardButton!);
            Assert.Equal("Leaderboard", SceneManager.ActiveSceneName);
        }
        rig.Online.Host.Step(10);
        Assert.Equal(sent, rig.Remote.ScoresSent);
        Assert.Equal(2, rig.Online.ScoresAdded.Count);
    }

    [Fact]
    public void FailedOutcomesSayWhetherTheDeviceIsOnline_AndLogWhatIsPending()
    {
        using var rig = new GameOverRig(signedIn: false);
        rig.OpenGame();
        rig.ShowResult(700, 10);
        rig.TypeName("Ann");
        rig.Click(Form.submitButton!);

        // The client never signed in, so both sends of the new best fail inside the click.
        Assert.Equal([false, false], rig.Online.ScoresAdded.Select(s => s.Added));
        Assert.Equal("Failed to submit. Score saved locally and will be retried.", Message);
        Assert.Equal(Palette.errorTextColor, MessageColor);
        Assert.True(Form.submitButton!.Interactable);
        // Unlike a success, a failure leaves the best in its slot, where it counts as pending.
        Assert.Equal(700, StoredBest);

        rig.SetOnline(false);
        // The event is raised by hand to replay a failed outcome with the device offline. No new
        // send is made, so the message can differ only because of the connection.
        EventBus.TriggerScoreAdded(false);
        Assert.Equal("No internet connection. Score saved locally. You will need to restart the app", Message);
        Assert.True(rig.Online.Log.Contains(LogLevel.Info, "Failed submission. 1 scores pending."));
    }

    [Fact]
    public void RetrySaysWhyThereIsNothingToSend()
    {
        using var rig = new GameOverRig();
        rig.OpenGame();
        rig.ShowResult(700, 10);

        Form.RetryPendingSubmissions();
        Assert.Equal(("No pending scores to submit.", Palette.successTextColor), (Message, MessageColor));

        // Nothing is pending in this call either, yet the connection is what gets reported, so
        // being offline takes precedence over an empty queue.
        rig.SetOnline(false);
        Form.RetryPendingSubmissions();
        Assert.Equal(("No internet connection. Cannot retry.", Palette.errorTextColor), (Message, MessageColor));
    }
}
