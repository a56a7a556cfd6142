using System.Globalization;
using Deeplight.Game.Scripts.Leaderboard;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// One slot in the preference store: the best score of this device that the leaderboard has not
/// confirmed yet, with its player name. It is sent at every occasion until the submission panel
/// sees a confirmed submission of a score at least as high and clears it.
/// </summary>
public static class ScorePersistence
{
    public const string BEST_SCORE_KEY = "BestScore";
    public const string BEST_SCORE_PLAYER_NAME_KEY = "BestScorePlayerName";

    private const string LOG_PREFIX = "[ScorePersistence] ";

    /// <summary>The slot as a record; stars and time are not stored.</summary>
    public sealed class ScoreData
    {
        public string playerName = "";
        public int score;
        public int stars;
        public string timestamp = "";
    }

    public static void SaveScore(string playerName, int score, int stars)
    {
        int best = Preferences.GetInt(BEST_SCORE_KEY, -1);
        if (best < 0 || best < score)
        {
            Preferences.SetInt(BEST_SCORE_KEY, score);
            Preferences.SetString(BEST_SCORE_PLAYER_NAME_KEY, playerName);
            Preferences.Save();
            Info(string.Format(CultureInfo.InvariantCulture, "New best score saved: {0} - {1} (Stars: {2})", playerName, score, stars));
            if (InternetManager.IsOnline) SubmitBestScore();
        }
        else
        {
            Info(string.Format(CultureInfo.InvariantCulture, "Score {0} not higher than current best {1}, skipped", score, best));
        }
    }

    public static void SubmitBestScore()
    {
        if (!InternetManager.IsOnline)
        {
            Info("No internet, skipping submission");
            return;
        }
        int score = Preferences.GetInt(BEST_SCORE_KEY, -1);
        string name = Preferences.GetString(BEST_SCORE_PLAYER_NAME_KEY, "");
        if (score < 0 || string.IsNullOrEmpty(name))
        {
            Info("No best score to submit");
            return;
        }
        try
        {
            var client = KivoLeaderboardService.Instance;
            if (client != null)
            {
                client.AddScore(name, score, 0);
                Info(string.Format(CultureInfo.InvariantCulture, "Best score submitted: {0} - {1}", name, score));
            }
            else
            {
                Log.Error(LOG_PREFIX + "KivoLeaderboardService.Instance is null!");
            }
        }
        catch (Exception e)
        {
            Log.Error(LOG_PREFIX + "Error submitting best score: " + e.Message);
        }
    }

    public static ScoreData? GetBestScore()
    {
        int score = Preferences.GetInt(BEST_SCORE_KEY, -1);
        string name = Preferences.GetString(BEST_SCORE_PLAYER_NAME_KEY, "");
        if (score < 0 || string.IsNullOrEmpty(name)) return null;
        return new ScoreData { playerName = name, score = score, stars = 0, timestamp = "" };
    }

    public static bool HasBestScore() => Preferences.GetInt(BEST_SCORE_KEY, -1) >= 0;

    public static void ClearBestScore()
    {
        Preferences.DeleteKey(BEST_SCORE_KEY);
        Preferences.DeleteKey(BEST_SCORE_PLAYER_NAME_KEY);
        Preferences.Save();
        Info("Best score cleared");
    }

    /// <summary>
    /// A send of <paramref name="confirmedScore"/> was confirmed: the slot empties only when that
    /// score was at least as high as the one it holds, so an unsent higher best is never lost.
    /// </summary>
    public static void ClearBestScoreConfirmedBy(int confirmedScore)
    {
        int best = Preferences.GetInt(BEST_SCORE_KEY, -1);
        if (best < 0) return;
        if (confirmedScore >= best)
        {
            ClearBestScore();
            return;
        }
        Info(string.Format(CultureInfo.InvariantCulture, "Confirmed score {0} is below the stored best {1}, kept", confirmedScore, best));
    }

    /// <summary>1 while a stored score waits for the device to come online; otherwise 0.</summary>
    public static int GetPendingCount() => HasBestScore() && !InternetManager.IsOnline ? 1 : 0;

    private static void Info(string message) => Log.Info(LOG_PREFIX + message);
}
