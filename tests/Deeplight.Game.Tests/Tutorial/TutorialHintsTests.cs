/*
 * Checks which hint the tutorial shows as points come in, and when enemies are told to regenerate.
 * The tests raise the score event directly; TutorialManager adds the points to its counter, picks
 * the label from the total and raises OnEnemyRegenStart in some ranges. Once the total reaches 32
 * it stops listening, so later points change nothing.
 */
using Deeplight.Engine.Core;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.Tutorial;

/// <summary>The tutorial scene's hints, driven by raising the score event as the spawners and the boss do.</summary>
public class TutorialHintsTests
{
    private const string Skip = "If you're done with the tutorial, press SKIP to start the game";

    /// <summary>
    /// Labels follow the running total, not the single event, and can go back: 7 shows the focusing
    /// hint, then -2 makes 5 and returns to the beam hint. Regeneration is raised at 6 but not at
    /// 5. In the row 31, 1, 5 the event that reaches 32 still raises it, and the next one does not.
    /// </summary>
    public static TheoryData<int[], string[], int[]> Scores => new()
    {
        // points per event, the label after each event, OnEnemyRegenStart raises during each event
        { [10], ["Experiment with the shape \u2014 and remember, you can rotate the lens"], [1] },
        { [1, 3], ["Rotate: Move the outer circle\r\n\r\nDeform: 4 interactive dots on the lens", "The narrower the beam, the higher the DPS at the point"], [0, 0] },
        { [6, 1, 1], ["Try focusing the beam with the lens", "Try focusing the beam with the lens", "Try focusing the beam with the lens"], [1, 1, 1] },
        { [12, 6, 4], [Skip, Skip, Skip], [1, 1, 1] },
        { [7, -2], ["Try focusing the beam with the lens", "The narrower the beam, the higher the DPS at the point"], [1, 0] },
        { [-3, 3, 1], [TutorialManager.IntroText, TutorialManager.IntroText, "Rotate: Move the outer circle\r\n\r\nDeform: 4 interactive dots on the lens"], [0, 0, 0] },
        { [31, 1, 5], ["Squids cheat: instead of adjusting the lens, they just move the eye. Try that in-game!", "PRESS SKIP !!!", "PRESS SKIP !!!"], [1, 1, 0] },
        { [40, 1], ["PRESS SKIP !!!", "PRESS SKIP !!!"], [1, 0] },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void TheHint_FollowsThePoints_AndRegenerationIsCalledFromSixUntilThirtyTwo(int[] points, string[] labels, int[] raises)
    {
        using var flow = new GameFlow("Tutorial");
        var hints = EngineObject.FindFirstObjectByType<TutorialManager>()!;
        Assert.Equal(TutorialManager.IntroText, hints.textPanel!.Content);
        int raised = 0;
        EventBus.OnEnemyRegenStart += () => raised++;

        for (int i = 0; i < points.Length; i++)
        {
            // Reset for each event, so the count compared below belongs to this event alone.
            raised = 0;
            EventBus.TriggerEnemyScored(points[i]);
            Assert.Equal(labels[i], hints.textPanel.Content);
            Assert.Equal(raises[i], raised);
        }
    }

    [Fact]
    public void AfterThirtyTwo_TheHandlerIsGone_SoTheCounterStops()
    {
        using var flow = new GameFlow("Tutorial");
        var hints = EngineObject.FindFirstObjectByType<TutorialManager>()!;
        EventBus.TriggerEnemyScored(32);
        EventBus.TriggerEnemyScored(7);
        // 32 and not 39: the second event found no listener.
        Assert.Equal(32, hints.counter);
        // Unsubscribing again when the scene goes is harmless.
        GameSceneManagerWrapper.Instance!.StartGame();
        flow.Step();
        // An engine object converts to false once it is destroyed, so this shows that the old
        // scene's manager is gone.
        Assert.False(hints);
    }

    [Fact]
    public void TheHintCard_SitsOnTheTutorialOnly()
    {
        using var flow = new GameFlow("Game");
        Assert.Null(EngineObject.FindFirstObjectByType<TutorialManager>());
        Assert.False(flow.Host.DrawList.ContainsText(TutorialManager.IntroText));
        // Finding the same text here shows that the search above would have noticed the card in
        // the game scene.
        flow.Host.LoadScene("Tutorial");
        Assert.True(flow.Host.DrawList.ContainsText(TutorialManager.IntroText));
    }
}
