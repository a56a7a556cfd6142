using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Deeplight.Leaderboard.Load;
using Deeplight.Leaderboard.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

// Load on a leaderboard server on loopback: a large board, many players sending at once, and deep
// page reads in parallel. Bounded in count and time; it stops by itself.
//   dotnet run -c Release --project bench/Deeplight.Leaderboard.Load [-- rows players submissions readers [floor]]
// "floor" sends the same burst to the health check instead: what HTTP alone costs on this machine.
int rows = Arg(0, 200_000), players = Arg(1, 200), submissions = Arg(2, 1_000), readers = Arg(3, 8);
bool floorOnly = args.Length > 4 && args[4] == "floor";
const string board = "highscores_global";
var random = new Random(20261226);
var folder = Directory.CreateTempSubdirectory("deeplight-load-");
var database = Path.Combine(folder.FullName, "leaderboard.db");
try
{
    var seeding = Stopwatch.StartNew();
    BoardSeed.Fill(database, board, rows, random);
    Console.WriteLine($"board: {rows} rows seeded in {seeding.Elapsed.TotalSeconds:0.0} s");

    await using var server = await LeaderboardServer.StartOnLoopbackAsync(database, options =>
    {
        // The flood guard is not what is measured here: every request comes from one address.
        options.AddressBurst = options.AddressPerSecond = 1_000_000;
        options.TokenBurst = options.TokenPerSecond = 1_000_000;
        foreach (var name in new[] { "SignInBurst", "SignInPerMinute" })
            options.GetType().GetProperty(name)?.SetValue(options, 1_000_000);
    }, logging => logging.SetMinimumLevel(LogLevel.Warning));

    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4_096 })
    {
        BaseAddress = server.Address,
        Timeout = TimeSpan.FromSeconds(120),
    };

    var tokens = new string[players];
    await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
    {
        var credential = "load-player-credential-" + i.ToString("D6", CultureInfo.InvariantCulture);
        using var response = await http.PostAsJsonAsync("v1/auth/anonymous", new { deviceCredential = credential }, ct);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>(ct);
        tokens[i] = body.GetProperty("sessionToken").GetString()!;
    });
    Console.WriteLine($"players: {players} signed in");

    // Warm up: the server's code paths compiled, and one open connection per request to come (as
    // each player's own client would hold), so the measure is of the board, not of the first start.
    for (int i = 0; i < 20; i++)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/leaderboards/warmup/scores") { Content = JsonContent.Create(new { score = i }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i % players]);
        (await http.SendAsync(request)).Dispose();
        (await http.GetAsync($"v1/leaderboards/{board}/scores?offset={i * 100}&limit=100")).Dispose();
    }
    await Task.WhenAll(Enumerable.Range(0, submissions + readers).Select(async _ => (await http.GetAsync("v1/health")).Dispose()));

    var statuses = new ConcurrentDictionary<string, int>();
    var submitTimes = new Latencies();
    var readTimes = new Latencies();
    var servedReadTimes = new Latencies();
    var accepted = new ConcurrentDictionary<int, int>(); // player -> best score the server accepted
    var plan = Enumerable.Range(0, submissions).Select(i => (Player: i % players, Score: random.Next(0, 1_000_000))).ToArray();
    var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    using var done = new CancellationTokenSource();
    var deadline = Stopwatch.StartNew();

    var readTasks = Enumerable.Range(0, readers).Select(r => Task.Run(async () =>
    {
        var own = new Random(r);
        await start.Task;
        while (!done.IsCancellationRequested && deadline.Elapsed < TimeSpan.FromSeconds(120))
        {
            // Half the readers page through the top of the board, half read the deepest page the
            // server serves (offsets past it are refused at once, which would measure nothing).
            int offset = r % 2 == 0 ? own.Next(0, 1_001) : 1_000;
            var watch = Stopwatch.StartNew();
            using var response = await http.GetAsync(string.Create(CultureInfo.InvariantCulture, $"v1/leaderboards/{board}/scores?offset={offset}&limit=100"));
            await response.Content.ReadAsByteArrayAsync();
            double ms = watch.Elapsed.TotalMilliseconds;
            readTimes.Add(ms);
            if (response.IsSuccessStatusCode) servedReadTimes.Add(ms);
            statuses.AddOrUpdate("read " + (int)response.StatusCode, 1, (_, n) => n + 1);
        }
    })).ToArray();

    var sendTasks = plan.Select(p => Task.Run(async () =>
    {
        await start.Task;
        using var request = floorOnly
            ? new HttpRequestMessage(HttpMethod.Get, "v1/health")
            : new HttpRequestMessage(HttpMethod.Post, $"v1/leaderboards/{board}/scores") { Content = JsonContent.Create(new { score = p.Score }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[p.Player]);
        var watch = Stopwatch.StartNew();
        using var response = await http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();
        submitTimes.Add(watch.Elapsed.TotalMilliseconds);
        statuses.AddOrUpdate("submit " + (int)response.StatusCode, 1, (_, n) => n + 1);
        if (response.IsSuccessStatusCode && !floorOnly) accepted.AddOrUpdate(p.Player, p.Score, (_, best) => Math.Max(best, p.Score));
    })).ToArray();

    var wall = Stopwatch.StartNew();
    start.SetResult();
    await Task.WhenAll(sendTasks);
    double sendWall = wall.Elapsed.TotalSeconds;
    done.Cancel();
    await Task.WhenAll(readTasks);

    // Every player's best, stored exactly once.
    int wrong = 0;
    using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
    {
        connection.Open();
        foreach (var (player, best) in accepted)
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT COUNT(*), MAX(s.score) FROM scores s JOIN players p ON p.id = s.player_id
                WHERE s.leaderboard_id = $board AND p.id = (SELECT player_id FROM sessions WHERE token_hash = $hash);
                """;
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$hash", Deeplight.Leaderboard.Service.SecretTokens.Hash(tokens[player]));
            using var reader = command.ExecuteReader();
            reader.Read();
            if (reader.GetInt32(0) != 1 || reader.GetInt32(1) != best) wrong++;
        }
    }

    int fiveHundreds = statuses.Where(s => s.Key.Split(' ')[1].StartsWith('5')).Sum(s => s.Value);
    Console.WriteLine($"statuses: {string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{s.Key} x{s.Value}"))}");
    Console.WriteLine($"submissions: {submitTimes.Summary()}; all sent in {sendWall:0.00} s");
    Console.WriteLine($"page reads (all): {readTimes.Summary()}");
    Console.WriteLine($"page reads (served): {servedReadTimes.Summary()}");
    Console.WriteLine($"players whose best is not stored exactly once: {wrong} of {accepted.Count} (of {players})");
    bool met = fiveHundreds == 0 && wrong == 0 && accepted.Count == players && submitTimes.P99 <= 100 && readTimes.Max <= 20;
    Console.WriteLine($"targets (no 5xx, every best once, submission p99 <= 100 ms, any read <= 20 ms): {(met ? "met" : "missed")}");
}
finally
{
    SqliteConnection.ClearAllPools();
    try { folder.Delete(recursive: true); } catch (IOException) { }
}

int Arg(int index, int fallback) => args.Length > index && int.TryParse(args[index], out int v) ? v : fallback;
