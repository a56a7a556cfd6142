using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.Raylib;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.Measuring;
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

        var soundCache = Path.Combine(dataDirectory, "sound-cache");
        // Making the sound starts before the window opens, so the menu music is ready about when the menu is.
        GameSounds.Start(new ClipCache(soundCache));
        try
        {
            using var backend = new RaylibBackend();
            var stop = new RunLimit(options);
            var report = options.FrameReportPath is { } reportPath ? new FrameReport(reportPath, FrameReportWarmupSeconds) : null;
            var firstFrame = new MusicStartClock();
            GameHost.Run(backend, new RuntimeOptions { DataDirectory = dataDirectory, SoundCacheDirectory = soundCache }, runtime => Register(runtime, options), options.Scene ?? GameContent.FirstScene, _ =>
            {
                report?.FrameEnded(backend.LastPaintSeconds, backend.LastPresentSeconds);
                firstFrame.FrameEnded();
                if (!stop.Reached()) return true;
                if (options.ScreenshotPath is { } path) backend.SaveScreenshot(path);
                return false;
            });
            report?.Write();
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

    /// <summary>Scene load and the first spawns are left out of a frame report.</summary>
    private const double FrameReportWarmupSeconds = 12.0;

    private static void Register(Runtime runtime, LaunchOptions options)
    {
        GameContent.Register(runtime);
        // The leaderboard: HTTP when a server address is set, else a local board in the data folder.
        LeaderboardConnection.Install();
        if (options.Scene is { } scene && !runtime.HasScene(scene))
            throw new ArgumentException($"There is no scene '{scene}'.");
        if (options.Enemies is { } count) EnemyCrowd.Create(count, options.Rays ?? 0);
    }

    private static bool IsUnset(string name) => string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));
}
