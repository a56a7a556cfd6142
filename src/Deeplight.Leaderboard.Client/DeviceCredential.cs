using Deeplight.Leaderboard.Service;

namespace Deeplight.Leaderboard.Client;

/// <summary>
/// The secret that signs this device in: made once at random, kept in the game's data folder
/// (readable by the user alone where the system allows), never shown in the log.
/// </summary>
public static class DeviceCredential
{
    public const string FileName = "device-credential";

    public static string LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (IsWellFormed(kept)) return kept;
        }
        Directory.CreateDirectory(dataDirectory);
        var credential = SecretTokens.NewToken();
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new StreamWriter(file);
            writer.Write(credential);
        }
        File.Move(temporary, path, overwrite: true);
        return credential;
    }

    private static bool IsWellFormed(string text)
    {
        try
        {
            LeaderboardLimits.CheckCredential(text);
            return true;
        }
        catch (LeaderboardException)
        {
            return false;
        }
    }
}
