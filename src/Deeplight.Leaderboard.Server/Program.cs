using Deeplight.Leaderboard.Server;

LeaderboardServer.Create(args).Run();
