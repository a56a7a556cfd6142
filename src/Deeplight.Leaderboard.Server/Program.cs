/*
 * Applies the SQLite setting before Create opens the store, then serves until shutdown.
 */
using Deeplight.Leaderboard.Server;
using Deeplight.Leaderboard.Store;

SqliteProcessSettings.TurnOffMemoryStatistics();
LeaderboardServer.Create(args).Run();
