using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Raylib;
using Deeplight.Game.Content;
using Deeplight.Leaderboard.Client;

namespace Deeplight;

public static class Program
{
    public const string NoDesktopMessage = "Deeplight needs a desktop session: neither DISPLAY nor WAYLAND_DISPLAY is set.";

    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 64;
        }

        // Raylib crashes when it finds no display, so look before it is touched.
        if (OperatingSystem.IsLinux() && IsUnset("DISPLAY") && IsUnset("WAYLAND_DISPLAY"))
        {
            Console.Error.WriteLine(NoDesktopMessage);
            return 2;
        }

        var dataDirectory = options.DataDirectory ?? GameHost.DefaultDataDirectory("Deeplight");
        Directory.CreateDirectory(dataDirectory);
        using var logFile = new FileLogSink(Path.Combine(dataDirectory, "deeplight.log"));
        Log.SetSinks(new ConsoleLogSink(), logFile);

        try
        {
            using var backend = new RaylibBackend();
            var stop = new RunLimit(options);
            GameHost.Run(backend, new RuntimeOptions { DataDirectory = dataDirectory }, runtime =>
            {
                GameContent.Register(runtime);
                // The leaderboard: HTTP when a server address is set, else a local board in the data folder.
                LeaderboardConnection.Install();
            }, GameContent.FirstScene, _ =>
            {
                if (!stop.Reached()) return true;
                if (options.ScreenshotPath is { } path) backend.SaveScreenshot(path);
                return false;
            });
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return 1;
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private static bool IsUnset(string name) => string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
}
