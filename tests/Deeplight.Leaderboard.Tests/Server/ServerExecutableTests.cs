/*
 * Runs the built server as a separate process and reads its console output, to check that its log
 * settings apply even when the working folder is a different one. The test waits for the line
 * announcing the address, makes one request, sends SIGTERM and reads on until the output ends.
 * Only then does it judge the collected lines, because an earlier look could miss some.
 */
using System.Diagnostics;

namespace Deeplight.Leaderboard.Tests.Server;

/// <summary>The server's own executable, started as an operator would start it.</summary>
public sealed class ServerExecutableTests
{
    [Fact]
    public async Task StartedFromAnotherFolder_ItKeepsItsSettings_AndDoesNotLogEachRequest()
    {
        if (!OperatingSystem.IsLinux()) return; // stopped below by a signal, as a service manager stops it
        using var folder = new TempFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder.Path, // holds no settings file of its own
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // output.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Deeplight.Leaderboard.Server.dll"), "--urls", "http://127.0.0.1:0", "--db", folder.File("leaderboard.db") })
            start.ArgumentList.Add(argument);
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        using var server = Process.Start(start)!;
        var output = new List<string>();
        try
        {
            // One budget of 60 seconds covers every wait on the process below, from start to exit.
            using var give = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            Uri? address = null;
            // ReadLineAsync gives null when the output ends, so a server that dies early leaves
            // address null and fails the assertion instead of hanging.
            while (address is null && await server.StandardOutput.ReadLineAsync(give.Token) is { } line)
            {
                output.Add(line);
                const string marker = "Now listening on: ";
                if (line.Contains(marker, StringComparison.Ordinal)) address = new Uri(line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim());
            }
            Assert.NotNull(address);
            using (var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) })
                Assert.True((await http.GetAsync("v1/health")).IsSuccessStatusCode);

            // A graceful stop writes out whatever the log still holds.
            using (var stop = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await stop.WaitForExitAsync(give.Token);
            while (await server.StandardOutput.ReadLineAsync(give.Token) is { } line) output.Add(line);
            await server.WaitForExitAsync(give.Token);
        }
        finally
        {
            // Reached with the process still running when an assertion or the time limit stops the
            // test early.
            if (!server.HasExited) server.Kill();
        }

        // Shows that information lines do get through and that the output was read to its end, so
        // the missing request lines mean something: the health call above would have caused them.
        Assert.Contains(output, line => line.Contains("Application is shutting down", StringComparison.Ordinal));
        Assert.DoesNotContain(output, line => line.Contains("Request starting", StringComparison.Ordinal) || line.Contains("Request finished", StringComparison.Ordinal));
    }
}
