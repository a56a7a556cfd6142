using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// Writes the result of the game onto the game-over panel: the score, the time left and the best
/// score, each where a label is given. In the game scene the submission form takes over the score
/// and time lines and the summary keeps the best score.
/// </summary>
public sealed class GameOverSummary : Component
{
    public Text? scoreText;
    public Text? timeText;
    public Text? bestText;

    protected override void Awake() => EventBus.OnSubmitResult += Show;

    protected override void OnDestroy() => EventBus.OnSubmitResult -= Show;

    private void Show(int score, int secondsLeft, int stars)
    {
        if (scoreText) scoreText!.Content = string.Format(CultureInfo.InvariantCulture, "SCORE  {0}", score);
        if (timeText) timeText!.Content = string.Format(CultureInfo.InvariantCulture, "TIME LEFT  {0}:{1:00}", secondsLeft / 60, secondsLeft % 60);
        if (bestText) bestText!.Content = string.Format(CultureInfo.InvariantCulture, "BEST  {0}", Math.Max(score, Preferences.GetInt(Scripts.UI.ScoreSystem.HighScoreKey, 0)));
    }
}
