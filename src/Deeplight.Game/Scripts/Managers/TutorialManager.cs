/*
 * Adds up the points of scored enemies and shows the hint that the total has reached. Start
 * subscribes the handler, zeroes the total and writes the intro, after which each OnEnemyScored
 * event walks the Hints table from its beginning. Reaching the last threshold or destroying the
 * component ends the subscription.
 */
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The tutorial's hints: the text follows the points scored in this scene, and from 6 points on
/// every score tells the spawners that targets spawned from now on regenerate.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string IntroText = "Your goal is to hit targets with a beam of light. LETS TRY!!!";
    private const string SkipText = "If you're done with the tutorial, press SKIP to start the game";
    private const int RegenThreshold = 6;
    private const int LastThreshold = 32;

    /// <summary>Each hint with the points from which it shows, in rising order.</summary>
    public static readonly IReadOnlyList<(int threshold, string text)> Hints =
    [
        (1, "Rotate: Move the outer circle\r\n\r\nDeform: 4 interactive dots on the lens"),
        (4, "The narrower the beam, the higher the DPS at the point"),
        (RegenThreshold, "Try focusing the beam with the lens"),
        (10, "Experiment with the shape \u2014 and remember, you can rotate the lens"),
        (12, SkipText),
        (16, "Hint: Regen HP only when you don't take damage."),
        (18, SkipText),
        (20, "Hint: You can move points not only along the set axis (tangent adjustment)"),
        (22, SkipText),
        (26, "Did you know? Giant squids have the biggest eyes of any animal on Earth"),
        (28, "Press SKIP to start the game!"),
        (30, "Squids cheat: instead of adjusting the lens, they just move the eye. Try that in-game!"),
        (LastThreshold, "PRESS SKIP !!!"),
    ];

    internal int counter;
    public Text? textPanel;

    protected override void Start()
    {
        SubscribeDependencies();
        counter = 0;
        textPanel!.Content = IntroText;
    }

    protected override void OnDestroy() => UnsubscribeDependencies();

    /// <summary>
    /// Call it once per subscription: a second call would add the handler twice and count each
    /// score double.
    /// </summary>
    public void SubscribeDependencies() => EventBus.OnEnemyScored += HandleEnemyDeath;

    public void UnsubscribeDependencies() => EventBus.OnEnemyScored -= HandleEnemyDeath;

    /// <summary>
    /// With a total of 11 the loop writes the hints of 1, 4, 6 and 10 in turn and stops at 12, so
    /// the one for 10 stays on the panel. A score that jumps over thresholds still passes through
    /// them and triggers their events.
    /// </summary>
    public void HandleEnemyDeath(int score)
    {
        counter += score;
        if (counter < 1) return;
        foreach (var (threshold, text) in Hints)
        {
            // Relies on Hints being in rising order, as the first threshold not reached ends the
            // walk.
            if (counter < threshold) break;
            textPanel!.Content = text;
            if (threshold == RegenThreshold) EventBus.TriggerEnemyRegenStart();
            if (threshold == LastThreshold) UnsubscribeDependencies();
        }
    }
}
