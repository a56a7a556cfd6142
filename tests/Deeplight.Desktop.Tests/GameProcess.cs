/*
 * Starts the game through the dotnet host, behind a wrapper program if one is given, and returns
 * its exit code with everything it printed. Run builds the command line, lets the caller change
 * the environment, then waits with a time limit. A run that exceeds the limit is killed and ends
 * in an exception, not in a Result.
 */
using System.Diagnostics;
using System.Reflection;

namespace Deeplight.Desktop.Tests;

/// <summary>Starts the built game executable as a separate process and waits for it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string ExecutablePath
    {
        get
        {
            // The build stores the path in the test assembly's metadata; Single throws if the key
            // is missing or there twice.
            var path = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "DeeplightExecutable").Value!;
            if (!File.Exists(path)) throw new FileNotFoundException("The game is not built where the tests expect it.", path);
            return path;
        }
    }

    /// <summary>The dotnet host that runs these tests, to run the game with the same runtime.</summary>
    private static string DotnetHost
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Finds a program on PATH.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs the game with these arguments, optionally through a wrapper such as xvfb-run.</summary>
    public static Result Run(IEnumerable<string> gameArgs, string[]? wrapper = null, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        // The first entry is the program started and the rest are its arguments, so a wrapper must
        // come first: xvfb-run, its options, dotnet, the game, the game's options.
        var command = new List<string>();
        if (wrapper is not null) command.AddRange(wrapper);
        command.Add(DotnetHost);
        command.Add(ExecutablePath);
        command.AddRange(gameArgs);

        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // ArgumentList keeps each entry whole, so "-screen 0 1280x720x24" reaches xvfb-run as one
        // argument despite its spaces.
        foreach (var arg in command.Skip(1)) start.ArgumentList.Add(arg);
        environment?.Invoke(start.Environment);

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {command[0]}.");
        process.StandardInput.Close();
        // Both streams are read while the game runs; otherwise a full pipe would block the game
        // and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // With a wrapper the game is a grandchild, and killing the wrapper alone could leave
            // it running with the pipes open, so reading the output below would hang.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s.\n{output.Result}\n{error.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
