using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Deeplight.Leaderboard.Load;
using Microsoft.Data.Sqlite;

// Load on a leaderboard server on loopback: a large board, many players sending at once, and deep
// page reads in parallel. Bounded in count and time; it stops by itself.
//   dotnet run -c Release --project bench/Deeplight.Leaderboard.Load [-- rows players submissions readers] [floor] [in-process] [server-cores=N]
// By default the server runs as its own executable in a process of its own, on the first half of
// this process's cores (server-cores=N gives it N), and the load runs on the rest.
// "in-process" hosts the server inside the load's process instead.
// "floor" sends the same burst to the health check instead: what HTTP alone costs on this machine.
// As the server's executable does, for "in-process" (the board is seeded before it starts).
Deeplight.Leaderboard.Store.SqliteProcessSettings.TurnOffMemoryStatistics();
var numbers = args.Where(a => int.TryParse(a, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
int rows = Arg(0, 200_000), players = Arg(1, 200), submissions = Arg(2, 1_000), readers = Arg(3, 8);
bool floorOnly = args.Contains("floor");
bool inProcess = args.Contains("in-process");
int serverCores = args.Where(a => a.StartsWith("server-cores=", StringComparison.Ordinal)).Select(a => int.Parse(a["server-cores=".Length..], CultureInfo.InvariantCulture))
    .DefaultIfEmpty((Cores.OfThisProcess().Count + 1) / 2).First();
const string board = "highscores_global";
const int WarmUpBursts = 3;
var random = new Random(20261226);
var folder = Directory.CreateTempSubdirectory("deeplight-load-");
var database = Path.Combine(folder.FullName, "leaderboard.db");
try
{
    var seeding = Stopwatch.StartNew();
    BoardSeed.Fill(database, board, rows, random);
    SqliteConnection.ClearAllPools();
    Console.WriteLine($"board: {rows} rows seeded in {seeding.Elapsed.TotalSeconds:0.0} s");

    await using var server = inProcess ? await ServerUnderLoad.InProcessAsync(database) : await ServerUnderLoad.OwnProcessAsync(database, serverCores);
    Console.WriteLine($"server: {server.Where}");

    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4_096 })
    {
        BaseAddress = server.Address,
        Timeout = TimeSpan.FromSeconds(120),
    };

    var tokens = await SignInAsync(http, "load-player-credential-");
    // Other players send the warm-up bursts, so the measured players' bests come from the measured burst alone.
    var warmUpTokens = await SignInAsync(http, "load-warm-up-credential-");
    Console.WriteLine($"players: {players} signed in, and {players} more for the warm-up");

    // Warm up as a server that has been taking scores on this board would be: one open connection
    // per request to come (as each player's own client holds), and the whole burst already run a few
    // times on the board, with the readers beside it, then a pause for the runtime to finish
    // compiling the hot paths. Otherwise the measure is of a first start: code compiled and the
    // board's pages first read during the measured burst.
    await Task.WhenAll(Enumerable.Range(0, submissions + readers).Select(async _ => (await http.GetAsync("v1/health")).Dispose()));
    var burst = new LoadBurst(http, board, readers);
    for (int round = 0; round < WarmUpBursts; round++)
        await burst.RunAsync(warmUpTokens, Plan(), floorOnly);
    await Task.Delay(TimeSpan.FromSeconds(2));

    var serverCpu = server.ServerCpu;
    var loadCpu = Process.GetCurrentProcess().TotalProcessorTime;
    var result = await burst.RunAsync(tokens, Plan(), floorOnly);
    serverCpu = server.ServerCpu - serverCpu;
    loadCpu = Process.GetCurrentProcess().TotalProcessorTime - loadCpu;

    // Every player's best, stored exactly once.
    int wrong = 0;
    using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
    {
        connection.Open();
        foreach (var (player, best) in result.Accepted)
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

    Console.WriteLine($"statuses: {string.Join(", ", result.Statuses.OrderBy(s => s.Key).Select(s => $"{s.Key} x{s.Value}"))}");
    Console.WriteLine($"submissions: {result.Submissions.Summary()}; all sent in {result.SendSeconds:0.00} s");
    Console.WriteLine(inProcess
        ? $"CPU during the burst: {serverCpu.TotalMilliseconds:0} ms (server and load in one process)"
        : $"CPU during the burst: server {serverCpu.TotalMilliseconds:0} ms, load {loadCpu.TotalMilliseconds:0} ms");
    Console.WriteLine($"page reads (all): {result.Reads.Summary()}");
    Console.WriteLine($"page reads (served): {result.ServedReads.Summary()}");
    Console.WriteLine($"players whose best is not stored exactly once: {wrong} of {result.Accepted.Count} (of {players})");
    bool met = result.ServerErrors == 0 && wrong == 0 && result.Accepted.Count == players && result.Submissions.P99 <= 100 && result.Reads.Max <= 20;
    Console.WriteLine($"targets (no 5xx, every best once, submission p99 <= 100 ms, any read <= 20 ms): {(met ? "met" : "missed")}");
}
finally
{
    SqliteConnection.ClearAllPools();
    try { folder.Delete(recursive: true); } catch (IOException) { }
}

// Every submission of a burst at once, in turn from each player.
(int Player, int Score)[] Plan() => Enumerable.Range(0, submissions).Select(i => (i % players, random.Next(0, 1_000_000))).ToArray();

async Task<string[]> SignInAsync(HttpClient http, string credentialPrefix)
{
    var signedIn = new string[players];
    await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
    {
        var credential = credentialPrefix + i.ToString("D6", CultureInfo.InvariantCulture);
        using var response = await http.PostAsJsonAsync("v1/auth/anonymous", new { deviceCredential = credential }, ct);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>(ct);
        signedIn[i] = body.GetProperty("sessionToken").GetString()!;
    });
    return signedIn;
}

int Arg(int index, int fallback) => numbers.Length > index ? numbers[index] : fallback;
