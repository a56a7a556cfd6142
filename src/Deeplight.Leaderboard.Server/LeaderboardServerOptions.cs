namespace Deeplight.Leaderboard.Server;

/// <summary>Settings of the server (configuration section "Leaderboard"; "--db PATH" on the command line).</summary>
public sealed class LeaderboardServerOptions
{
    public const string Section = "Leaderboard";

    /// <summary>The SQLite file; by default in the user's local application data.</summary>
    public string DatabasePath { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "deeplight-leaderboard", "leaderboard.db");

    /// <summary>Requests one client address may burst, and how many more it earns each second.</summary>
    public int AddressBurst { get; set; } = 120;
    public int AddressPerSecond { get; set; } = 20;

    /// <summary>The same for one session token.</summary>
    public int TokenBurst { get; set; } = 30;
    public int TokenPerSecond { get; set; } = 5;

    /// <summary>Sign-ins (each may make an account and a fresh token) one client address may burst, and how many more it earns each minute.</summary>
    public int SignInBurst { get; set; } = 20;
    public int SignInPerMinute { get; set; } = 20;

    /// <summary>The clock the flood guard refills by (tests set their own).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
