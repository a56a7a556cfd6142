using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace Deeplight.Leaderboard.Load;

/// <summary>What one burst measured.</summary>
internal sealed class BurstResult
{
    public ConcurrentDictionary<string, int> Statuses { get; } = new();
    public Latencies Submissions { get; } = new();
    public Latencies Reads { get; } = new();
    public Latencies ServedReads { get; } = new();

    /// <summary>Player index to the best score the server accepted from them.</summary>
    public ConcurrentDictionary<int, int> Accepted { get; } = new();

    public double SendSeconds { get; set; }

    public int ServerErrors => Statuses.Where(s => s.Key.Split(' ')[1].StartsWith('5')).Sum(s => s.Value);

    public void Count(string kind, System.Net.HttpStatusCode status)
        => Statuses.AddOrUpdate($"{kind} {(int)status}", 1, (_, n) => n + 1);
}

/// <summary>
/// One burst on the board: every submission of the plan (a player by index into the tokens, and a
/// score) started at the same moment on the players' open connections, while readers read pages of
/// the board until the last submission is answered.
/// </summary>
internal sealed class LoadBurst(HttpClient http, string board, int readers)
{
    public async Task<BurstResult> RunAsync(string[] tokens, (int Player, int Score)[] plan, bool healthOnly = false)
    {
        var result = new BurstResult();
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var done = new CancellationTokenSource();
        var deadline = Stopwatch.StartNew();

        // Each reader reads on a thread of its own with blocking calls, so a read's time is the
        // server's and the wire's, not a wait behind this process's own thousand sends.
        var readTasks = Enumerable.Range(0, readers).Select(r =>
        {
            var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            new Thread(() =>
            {
                try
                {
                    var own = new Random(r);
                    start.Task.Wait();
                    while (!done.IsCancellationRequested && deadline.Elapsed < TimeSpan.FromSeconds(120))
                    {
                        // Half the readers page through the top of the board, half read the deepest page the
                        // server serves (offsets past it are refused at once, which would measure nothing).
                        int offset = r % 2 == 0 ? own.Next(0, 1_001) : 1_000;
                        var watch = Stopwatch.StartNew();
                        using var request = new HttpRequestMessage(HttpMethod.Get, string.Create(CultureInfo.InvariantCulture, $"v1/leaderboards/{board}/scores?offset={offset}&limit=100"));
                        using var response = http.Send(request, HttpCompletionOption.ResponseContentRead);
                        double ms = watch.Elapsed.TotalMilliseconds;
                        result.Reads.Add(ms);
                        if (response.IsSuccessStatusCode) result.ServedReads.Add(ms);
                        result.Count("read", response.StatusCode);
                    }
                    finished.SetResult();
                }
                catch (Exception e)
                {
                    finished.SetException(e);
                }
            })
            { IsBackground = true, Name = $"Page reader {r}" }.Start();
            return finished.Task;
        }).ToArray();

        var sendTasks = plan.Select(p => Task.Run(async () =>
        {
            await start.Task;
            using var request = healthOnly
                ? new HttpRequestMessage(HttpMethod.Get, "v1/health")
                : new HttpRequestMessage(HttpMethod.Post, $"v1/leaderboards/{board}/scores") { Content = JsonContent.Create(new { score = p.Score }) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[p.Player]);
            var watch = Stopwatch.StartNew();
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            result.Submissions.Add(watch.Elapsed.TotalMilliseconds);
            result.Count("submit", response.StatusCode);
            if (response.IsSuccessStatusCode && !healthOnly) result.Accepted.AddOrUpdate(p.Player, p.Score, (_, best) => Math.Max(best, p.Score));
        })).ToArray();

        var wall = Stopwatch.StartNew();
        start.SetResult();
        await Task.WhenAll(sendTasks);
        result.SendSeconds = wall.Elapsed.TotalSeconds;
        done.Cancel();
        await Task.WhenAll(readTasks);
        return result;
    }
}
