using System.Diagnostics;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Hosting;

/// <summary>Runs a game on a real backend until the window closes or the game quits.</summary>
public static class GameHost
{
    /// <param name="afterFrame">Called after every frame with the runtime; return false to stop.</param>
    public static void Run(IBackend backend, RuntimeOptions options, Action<Runtime> registerContent, string firstScene, Func<Runtime, bool>? afterFrame = null)
    {
        var runtime = new Runtime(backend, options);
        try
        {
            if (!backend.StartAudio(runtime.Audio))
                Log.Warning("No audio device: the game runs silent.");
            registerContent(runtime);
            runtime.LoadScene(firstScene);
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (!backend.CloseRequested && !runtime.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                runtime.RunFrame((float)(now - last));
                last = now;
                runtime.SetFocused(backend.IsFocused);
                if (afterFrame is not null && !afterFrame(runtime)) break;
            }
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>The user's configuration folder for the game (XDG_CONFIG_HOME or the platform's equivalent).</summary>
    public static string DefaultDataDirectory(string gameName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, gameName);
    }
}
