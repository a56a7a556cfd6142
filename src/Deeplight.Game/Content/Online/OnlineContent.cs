using Deeplight.Game.Scripts.Leaderboard;

namespace Deeplight.Game.Content.Online;

/// <summary>
/// The persistent online services of the game: the leaderboard client and the connectivity poll.
/// Built by the first scene; copies made by a later scene remove themselves.
/// </summary>
public static class OnlineContent
{
    public static (GameObject leaderboard, GameObject internet) CreateServices()
    {
        var leaderboard = new GameObject("KivoLeaderboardService");
        leaderboard.AddComponent<KivoLeaderboardService>(s =>
        {
            s.leaderboardId = "highscores_global";
            s.maxEntries = 100;
            s.defaultPlayerName = "anonym";
            s.enableNameValidation = true;
            s.minNameLength = 2;
            s.maxNameLength = 12;
            s.allowOnlyAlphanumeric = true;
        });
        var internet = new GameObject("InternetManager");
        internet.AddComponent<InternetManager>();
        return (leaderboard, internet);
    }
}
