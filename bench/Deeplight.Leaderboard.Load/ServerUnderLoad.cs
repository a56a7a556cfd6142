using System.Diagnostics;
using Deeplight.Leaderboard.Server;
using Microsoft.Extensions.Logging;

namespace Deeplight.Leaderboard.Load;

/// <summary>
/// The server the load is sent to: by default the server's own executable in a process of its own,
/// on its own share of this process's cores; or hosted inside this process.
/// </summary>
internal sealed class ServerUnderLoad : IAsyncDisposable
{
    // Every request of the load comes from one address, so the flood guard would measure only itself.
    private static readonly Dictionary<string, int> UnguardedLimits = new()
    {
        [nameof(LeaderboardServerOptions.AddressBurst)] = 1_000_000,
        [nameof(LeaderboardServerOptions.AddressPerSecond)] = 1_000_000,
        [nameof(LeaderboardServerOptions.TokenBurst)] = 1_000_000,
        [nameof(LeaderboardServerOptions.TokenPerSecond)] = 1_000_000,
        [nameof(LeaderboardServerOptions.SignInBurst)] = 1_000_000,
        [nameof(LeaderboardServerOptions.SignInPerMinute)] = 1_000_000,
    };

    private readonly Process? process;
    private readonly RunningLeaderboardServer? hosted;

    private ServerUnderLoad(Uri address, Process? process, RunningLeaderboardServer? hosted, string where)
    {
        Address = address;
        this.process = process;
        this.hosted = hosted;
        Where = where;
    }

    public Uri Address { get; }

    /// <summary>CPU time the serving process has used so far (this process's when it hosts the server).</summary>
    public TimeSpan ServerCpu => process is null ? Process.GetCurrentProcess().TotalProcessorTime : Refreshed(process).TotalProcessorTime;

    private static Process Refreshed(Process p)
    {
        p.Refresh();
        return p;
    }

    /// <summary>Which process serves, on which cores.</summary>
    public string Where { get; }

    public static async Task<ServerUnderLoad> InProcessAsync(string databasePath)
    {
        var server = await LeaderboardServer.StartOnLoopbackAsync(databasePath, options =>
        {
            foreach (var (name, value) in UnguardedLimits) typeof(LeaderboardServerOptions).GetProperty(name)!.SetValue(options, value);
        }, logging => logging.SetMinimumLevel(LogLevel.Warning));
        return new ServerUnderLoad(server.Address, null, server, $"in this process, cores {Cores.Describe(Cores.OfThisProcess())}");
    }

    /// <summary>
    /// Starts the server's executable (beside this one) on a free loopback port. The server gets the
    /// first <paramref name="serverCores"/> of this process's cores and this process keeps the rest,
    /// so the load and the server do not take CPU from each other.
    /// </summary>
    public static async Task<ServerUnderLoad> OwnProcessAsync(string databasePath, int serverCores)
    {
        var cores = Cores.OfThisProcess();
        if (cores.Count < 2) throw new InvalidOperationException("A server in its own process needs at least two cores: one for it, one for the load.");
        int forServer = Math.Clamp(serverCores, 1, cores.Count - 1);
        var serverSet = cores.Take(forServer).ToList();
        var loadSet = cores.Skip(forServer).ToList();

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Deeplight.Leaderboard.Server.dll"));
        foreach (var argument in new[] { "--urls", "http://127.0.0.1:0", "--db", databasePath, "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information" })
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in UnguardedLimits) start.ArgumentList.Add($"--{LeaderboardServerOptions.Section}:{name}={value}");
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";

        // Started from a thread on the server's cores, so its runtime sizes its heaps and thread pool
        // for them; then every thread of the load moves to the other cores.
        Cores.PinThisThread(serverSet);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        if (!OperatingSystem.IsLinux()) Cores.Pin(process, serverSet);
        Cores.PinThisProcess(loadSet);
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();

        // Kestrel says where it listens: "Now listening on: http://127.0.0.1:PORT".
        try
        {
            using var give = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (await process.StandardOutput.ReadLineAsync(give.Token) is { } line)
            {
                const string marker = "Now listening on: ";
                int at = line.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0) continue;
                var address = new Uri(line[(at + marker.Length)..].Trim());
                _ = DrainAsync(process.StandardOutput);
                return new ServerUnderLoad(address, process, null,
                    $"its own process on cores {Cores.Describe(serverSet)}, the load on cores {Cores.Describe(loadSet)}");
            }
            throw new InvalidOperationException("The server ended before it said where it listens.");
        }
        catch
        {
            // Not left running behind a benchmark that gave up on it.
            if (!process.HasExited) process.Kill();
            process.Dispose();
            throw;
        }
    }

    private static async Task DrainAsync(StreamReader output)
    {
        while (await output.ReadLineAsync() is { } line)
            if (line.Contains("warn", StringComparison.Ordinal) || line.Contains("fail", StringComparison.Ordinal)) Console.WriteLine("server: " + line);
    }

    public async ValueTask DisposeAsync()
    {
        if (hosted is not null) await hosted.DisposeAsync();
        if (process is not null)
        {
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }
}
