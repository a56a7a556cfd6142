/*
 * Drives the leaderboard screen in running scenes and checks its message, rows, colours and
 * buttons. The row tests open the scene without a client and push lists in through
 * EventBus.TriggerLeaderBoardLoaded, while the loading tests use GameOverRig and wait for boards
 * to arrive. Screen, Info and the row helpers read live scene objects, so a flow or rig must have
 * opened the Leaderboard scene first. Name trimming and star tiers are checked directly on static
 * methods, with no scene.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Engine.UI;
using Deeplight.Game.Content;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Leaderboard;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Flow;
using Deeplight.Game.Tests.Submission;

namespace Deeplight.Game.Tests.LeaderboardScreen;

public sealed class KivoLeaderboardUITests
{
    private static readonly Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette Palette = Palettes.Abyss();

    /// <summary>
    /// Searched for again on each use, so it follows scene changes. With no screen in the scene the
    /// result is null and the caller's next member access throws.
    /// </summary>
    private static KivoLeaderboardUI Screen => EngineObject.FindFirstObjectByType<KivoLeaderboardUI>()!;

    private static string Info => Screen.infoText!.Content;

    /// <summary>
    /// The child is found by name, so renaming one in the row template breaks these tests with a
    /// null reference instead of a failed assertion.
    /// </summary>
    private static Text Label(GameObject row, string child) => row.Transform.Find(child)!.GameObject.GetComponent<Text>()!;

    private static Color ImageColor(GameObject go) => go.GetComponent<Image>()!.Color;

    private static LeaderboardEntry Entry(int rank, string name, int score, bool current = false)
        => new() { rank = rank, playerName = name, score = score, isCurrentPlayer = current };

    /// <summary>The Leaderboard scene opened first, with no leaderboard client.</summary>
    private static GameFlow OpenWithoutClient()
    {
        var flow = new GameFlow("Leaderboard");
        flow.Step();
        return flow;
    }

    [Fact]
    public void RowsShowPlaceNameScoreAndTier_InPlaceColours_WithTheTopThreeTintedAndTheCurrentPlayerHighlighted()
    {
        using var flow = OpenWithoutClient();
        // The screen says there is no client and stays idle.
        Assert.Equal("Leaderboard system not ready", Info);
        Assert.True(flow.Host.LogCapture.Contains(LogLevel.Error, "KivoLeaderboardService instance is null!"));

        // The null entry shows that a gap in the list is skipped without stopping the rest. Rank 4
        // stands before rank 3 so that list order and rank order can be told apart: the rows must
        // keep list order.
        EventBus.TriggerLeaderBoardLoaded(
        [
            Entry(1, "Ann#4F2K9Q", 3000, current: true),
            null!,
            Entry(2, "abcdefg#123456", 999),
            Entry(4, "Bob#AAAAAA", 300),
            Entry(3, "Cy#BBBBBB", 299),
        ]);
        flow.Step();

        Assert.Equal("Here is your best score", Info);
        var rows = Screen.CurrentEntries;
        Assert.Equal(4, rows.Count);
        Assert.Equal(
            [("1.", "Ann", "3000", "0"), ("2.", "abcdefg", "999", "0"), ("4.", "Bob", "300", "0"), ("3.", "Cy", "299", "0")],
            rows.Select(r => (Label(r, "RankText").Content, Label(r, "NameText").Content, Label(r, "ScoreText").Content, Label(r, "BossText").Content)));

        // Text colour follows the rank; the wash follows the display position (the skipped entry still counts).
        Color[] place = [Palette.leaderbboard1PlaceColor, Palette.leaderbboard2PlaceColor, Palette.leaderbboardDefaultColor, Palette.leaderbboard3PlaceColor];
        // Cy holds rank 3 and has the third-place text colour, yet its wash is clear, which shows
        // that the wash does not come from the rank.
        Color[] wash = [place[0].WithAlpha(0.1f), place[1].WithAlpha(0.1f), Color.Clear, Color.Clear];
        for (int i = 0; i < rows.Count; i++)
        {
            foreach (var child in new[] { "RankText", "NameText", "ScoreText" }) Assert.Equal(place[i], Label(rows[i], child).Color);
            Assert.Equal(Palette.leaderbboard2PlaceColor, Label(rows[i], "BossText").Color);
            Assert.Equal(wash[i], ImageColor(rows[i].Transform.Find("Glow")!.GameObject));
        }
        Assert.Equal(Palette.leaderbboardCurrentColor, ImageColor(rows[0]));
        Assert.Equal(Color.Clear, ImageColor(rows[1]));

        // The scores 3000, 999, 300 and 299 give tiers 4, 2, 1 and 0. Exactly one of the five star
        // children is active in each row, the one whose index equals the tier, so tier 0 still
        // shows child 0.
        int[] tiers = [4, 2, 1, 0];
        for (int i = 0; i < rows.Count; i++)
        {
            var stars = rows[i].Transform.Find("StarsContainer")!;
            Assert.Equal(5, stars.ChildCount);
            for (int k = 0; k < 5; k++) Assert.Equal(k == tiers[i], stars.GetChild(k).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// With a '#', the name ends just before it. Without one, the last six characters go if there
    /// are that many: 11 letters leave 5, and 6 leave an empty name. The three-letter name is too
    /// short to cut and stays whole.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijk", "abcde")]
    [InlineData("abcdefg#123456", "abcdefg")]
    [InlineData("abcdef", "")]
    [InlineData("abc#", "abc")]
    [InlineData("abc", "abc")]
    [InlineData("Ann#4F2K9Q", "Ann")]
    public void DisplayDropsTheBoardsTagFromTheName(string name, string shown) => Assert.Equal(shown, KivoLeaderboardUI.DisplayName(name));

    /// <summary>
    /// The scores sit on both sides of each threshold (300, 500, 1000, 3000), so moving a bound by
    /// one, or swapping &gt;= for &gt;, fails a case.
    /// </summary>
    [Theory]
    [InlineData(299, 0)]
    [InlineData(300, 1)]
    [InlineData(499, 1)]
    [InlineData(500, 2)]
    [InlineData(999, 2)]
    [InlineData(1000, 3)]
    [InlineData(2999, 3)]
    [InlineData(3000, 4)]
    public void StarTierFollowsTheScore(int score, int tier) => Assert.Equal(tier, KivoLeaderboardUI.StarTier(score));

    [Fact]
    public void AtMostAHundredRowsAreMade_AndOnlyARefreshClearsThem()
    {
        using var flow = OpenWithoutClient();
        // Scores fall from 4999 as the rank rises, so the list is already in board order. Both the
        // screen's own list and the container's children are counted, as the two must stay in
        // step.
        EventBus.TriggerLeaderBoardLoaded(Enumerable.Range(1, 150).Select(i => Entry(i, "P" + i + "#XXXXXX", 5000 - i)).ToList());
        flow.Step();
        Assert.Equal(100, Screen.CurrentEntries.Count);
        Assert.Equal(100, Screen.entriesContainer!.ChildCount);

        // A second load adds to the rows already there: 100 + 1 = 101. The limit of 100 therefore
        // applies to one load and not to the total on screen.
        EventBus.TriggerLeaderBoardLoaded([Entry(1, "Ann#XXXXXX", 10)]);
        flow.Step();
        Assert.Equal(101, Screen.CurrentEntries.Count);

        // An empty list changes the message but leaves the 101 rows standing, since clearing
        // belongs to a refresh and not to the loaded event.
        EventBus.TriggerLeaderBoardLoaded([]);
        Assert.Equal("No scores available", Info);
        Assert.Equal(101, Screen.CurrentEntries.Count);
    }

    [Fact]
    public void ARowWithoutItsLabelsIsReportedAndKept_AndWithoutATemplateNoRowIsMade()
    {
        using var flow = OpenWithoutClient();
        // This template builds a row with BossText but no rank, name or score label. Each of the
        // two entries then logs one error, and its row still joins CurrentEntries.
        Screen.entryTemplate = new Template("Bare", () =>
        {
            var row = new GameObject("Bare");
            new GameObject("BossText", row.Transform).AddComponent<Text>();
            return row;
        });
        EventBus.TriggerLeaderBoardLoaded([Entry(1, "Ann#XXXXXX", 10), Entry(2, "Bob#XXXXXX", 5)]);
        Assert.Equal(2, Screen.CurrentEntries.Count);
        Assert.Equal(2, flow.Host.LogCapture.Messages(LogLevel.Error).Count(m => m == "UI text components not found!"));

        // Without a template the message is still updated, but no row is added, so the count stays
        // at the two rows made above.
        Screen.entryTemplate = null;
        EventBus.TriggerLeaderBoardLoaded([Entry(1, "Ann#XXXXXX", 10)]);
        Assert.Equal("Here is your best score", Info);
        Assert.Equal(2, Screen.CurrentEntries.Count);
        Assert.True(flow.Host.LogCapture.Contains(LogLevel.Error, "UI components not assigned!"));
    }

    [Theory]
    [InlineData("Menu", false)]
    [InlineData("Game", true)]
    public void PlayShowsOnlyWhenNotOpenedFromTheMenu_AndTheButtonsLeadToTheirScenes(string from, bool playShown)
    {
        using var flow = new GameFlow(from);
        flow.Step();
        GameSceneManagerWrapper.Instance!.OpenLeaderboard();
        flow.Step(2);
        Assert.Equal("Leaderboard", SceneManager.ActiveSceneName);
        Assert.Equal(from, GameSceneManagerWrapper.Instance.GetPreviousSceneName());
        Assert.Equal(playShown, Screen.playButton!.GameObject.ActiveSelf);

        // The play button is hidden when coming from the menu, so that case clicks the menu button
        // instead. Between them the two cases cover both buttons.
        flow.ClickDrawn(playShown ? "PlayButton" : "MenuButton");
        Assert.Equal(playShown ? "Game" : "Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void AFailedRead_SaysSoApartFromAnEmptyBoard_AndRefreshIsAvailableAgain()
    {
        // Without a sign-in the read fails. The screen must then show its own failure text and
        // unlock the refresh button, or the player could not try again.
        using var rig = new GameOverRig(signedIn: false);
        GameSceneManagerWrapper.Instance!.OpenLeaderboard();
        rig.Online.Host.Step(2);
        Assert.Equal(KivoLeaderboardUI.ReadFailedMessage, Info);
        Assert.True(Screen.refreshButton!.Interactable);
        Assert.Empty(Screen.CurrentEntries);
    }

    [Fact]
    public void OpenedFromTheMenuWhileTimeStandsStill_ItReloadsByItselfAfterARealSecond_AndAnEmptyBoardSaysSo()
    {
        using var rig = new GameOverRig();
        // Time is stopped before the screen opens, so its reload delay runs wholly at scale zero.
        // A delay counted in scaled time would never end, and the second board would never arrive.
        Time.TimeScale = 0f;
        GameSceneManagerWrapper.Instance!.OpenLeaderboard();
        rig.Online.RunUntil(() => rig.Online.Boards.Count == 1);
        Assert.Equal("No scores available", Info);

        rig.Online.Host.StepSeconds(1.1f);
        rig.Online.RunUntil(() => rig.Online.Boards.Count == 2);
        Assert.Equal("No scores available", Info);
    }

    [Fact]
    public void ARefreshWhileLoadingDoesNothing_AndTheDelayedReloadAndALaterRefreshReplaceTheRows()
    {
        HeldReads reads = null!;
        // The delegate runs while the rig is being built and wraps its real reader, so reads is
        // set before the next statement uses it.
        using var rig = new GameOverRig(around: real => reads = new HeldReads(real));
        GameOverRig.Client.AddScore("Ann", 640, 1);
        rig.WaitForOutcomes(1);
        // Reads are held back only after the score has gone through, and the count is taken before
        // the screen opens, so the checks below see just the reads made by the screen.
        reads.Holding = true;
        int before = reads.Reads;
        GameSceneManagerWrapper.Instance!.OpenLeaderboard();
        rig.Online.Host.Step();
        Assert.Equal("Loading...", Info);
        Assert.False(Screen.refreshButton!.Interactable);
        rig.Click(Screen.refreshButton);
        // Past the screen's own reload, a second after the scene started: nothing more is asked while loading.
        rig.Online.Host.StepSeconds(1.5f);
        Assert.Equal(before + 1, reads.Reads);

        // Holding is switched off before the release so that the refresh further down is not held
        // as well.
        reads.Holding = false;
        reads.Release();
        rig.Online.RunUntil(() => rig.Online.Boards.Count == 1);
        Assert.Equal("Here is your best score", Info);
        Assert.True(Screen.refreshButton.Interactable);
        var row = Assert.Single(Screen.CurrentEntries);
        Assert.Equal(("Ann", "640"), (Label(row, "NameText").Content, Label(row, "ScoreText").Content));
        Assert.Equal(Palette.leaderbboardCurrentColor, ImageColor(row));

        rig.Click(Screen.refreshButton);
        rig.Online.RunUntil(() => rig.Online.Boards.Count == 2);
        rig.Online.Host.Step();
        Assert.NotSame(row, Assert.Single(Screen.CurrentEntries));
        // The variable still refers to the old row, which was not null when Assert.Single returned
        // it. The comparison holds because the engine's equality treats a destroyed object as
        // null.
        Assert.True(row == null);
    }
}
