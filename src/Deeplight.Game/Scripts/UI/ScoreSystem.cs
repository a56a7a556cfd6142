using System.Globalization;
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.UI;

/// <summary>
/// The points of the current game on a heads-up label. On game over the best count ever reached
/// on this device is kept under "HighScore" and written to disk at once.
/// </summary>
public sealed class ScoreSystem : Component, IScoreSystem
{
    public const string HighScoreKey = "HighScore";

    internal Text? scoreText;
    internal string score_name = "";

    private int currentScore;

    public int CurrentScore => currentScore;

    protected override void Start()
    {
        UpdateScoreText(0);
        SubscribeDependencies();
    }

    protected override void OnDestroy() => UnsubscribeDependencies();

    private void SubscribeDependencies()
    {
        EventBus.OnEnemyScored += AddScore;
        EventBus.OnGameStart += ResetScore;
        EventBus.OnGameOver += SaveHighScore;
    }

    private void UnsubscribeDependencies()
    {
        EventBus.OnEnemyScored -= AddScore;
        EventBus.OnGameStart -= ResetScore;
        EventBus.OnGameOver -= SaveHighScore;
    }

    public void AddScore(int points)
    {
        currentScore += points;
        UpdateScoreText(currentScore);
    }

    public void ResetScore() => currentScore = 0;

    public void SaveHighScore()
    {
        int best = Preferences.GetInt(HighScoreKey, 0);
        if (currentScore <= best) return;
        Preferences.SetInt(HighScoreKey, currentScore);
        // At once: a crash or a kill after a new best must not lose it.
        Preferences.Save();
    }

    private void UpdateScoreText(int score)
        => scoreText!.Content = score_name + ": " + string.Format(CultureInfo.InvariantCulture, "{0}", score);
}
