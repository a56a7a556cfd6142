/*
 * Plays one whole run, from the lens being destroyed through typing a name to finding the score on
 * the leaderboard screen. GameOverRig supplies the game and the board, and each stage waits for
 * its condition before the next begins, since submission and board reads finish asynchronously.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Leaderboard;
using Deeplight.Game.Scripts.Managers;
using static Deeplight.Game.Tests.Submission.GameOverRig;

namespace Deeplight.Game.Tests.Submission;

public sealed class GameOverToBoardTests
{
    [Fact]
    public void APlayerLosesTheLens_TypesANameAndPressesEnter_ThenOpensTheBoardAndFindsTheScore()
    {
        using var rig = new GameOverRig();
        var host = rig.Online.Host;
        rig.OpenGame();
        // Scoring waits until the game is active; the 600 bounds the wait.
        host.RunUntil(() => GameManager.Instance!.IsActive, 600);
        EventBus.TriggerEnemyScored(640);
        EventBus.TriggerLensDestroyed();
        host.RunUntil(() => Form.submitPanel!.ActiveInHierarchy && Form.nameInputField!.IsFocused, 600);
        Assert.Equal("640", Form.scoreText!.Content);

        host.Type("Ann");
        host.Step();
        rig.PressEnter();
        // A submission from the card reports two outcomes, so waiting for one could assert too
        // early.
        rig.WaitForOutcomes(2);
        Assert.Equal([true, true], rig.Online.ScoresAdded.Select(s => s.Added));
        host.Step();
        Assert.Equal("Score submitted successfully!", Message);

        rig.Click(Form.leaderboardButton!);
        Assert.Equal("Leaderboard", SceneManager.ActiveSceneName);
        var screen = EngineObject.FindFirstObjectByType<KivoLeaderboardUI>()!;
        rig.Online.RunUntil(() => screen.CurrentEntries.Count > 0);
        var row = Assert.Single(screen.CurrentEntries);
        string Text(string child) => row.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal(("1.", "Ann", "640"), (Text("RankText"), Text("NameText"), Text("ScoreText")));
        // Child indexes start at zero, so this checks that the third star is lit.
        Assert.True(row.Transform.Find("StarsContainer")!.GetChild(2).GameObject.ActiveSelf);
        Assert.True(screen.playButton!.GameObject.ActiveSelf);
        Assert.Empty(rig.Online.Errors);
    }
}
