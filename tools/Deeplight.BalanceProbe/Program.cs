using System.Globalization;
using Deeplight.BalanceProbe;

// Plays seeded games headless and prints, per round, the time survived, the lens health left and
// the bosses sunk, for an idle player and for one that aims the lens at the nearest threat.
//   dotnet run -c Release --project tools/Deeplight.BalanceProbe -- [--seeds 1-5] [--players idle,aim] [--minutes 15]
if (args.Length > 0 && args[0] == "--atlas")
{
    // --atlas [x,y x,y x,y x,y]: the lens outline to learn, TOP RIGHT BOTTOM LEFT; the player's own by default.
    System.Numerics.Vector2[]? shape = args.Length == 5
        ? args[1..].Select(a => a.Split(',')).Select(p => new System.Numerics.Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture))).ToArray()
        : null;
    ProbeReport.PrintAtlas(shape);
    return 0;
}

var seeds = Enumerable.Range(1, 5).ToArray();
var playerNames = new[] { "idle", "aim" };
float minutes = 15f;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seeds": seeds = ParseSeeds(args[i + 1]); break;
        case "--players": playerNames = args[i + 1].Split(','); break;
        case "--minutes": minutes = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

var results = new List<(string player, int seed, List<RoundResult> rounds)>();
foreach (var name in playerNames)
{
    foreach (int seed in seeds)
    {
        IProbePlayer player = name switch
        {
            "idle" => new IdlePlayer(),
            "aim" => new AimingPlayer(),
            _ => throw new ArgumentException($"Unknown player {name}"),
        };
        var rounds = ProbeGame.Play(seed, player, minutes * 60f);
        results.Add((name, seed, rounds));
        Console.WriteLine(ProbeReport.Rows(name, seed, rounds));
    }
}
Console.WriteLine(ProbeReport.Verdict(results));
return 0;

static int[] ParseSeeds(string text)
{
    var dash = text.IndexOf('-');
    if (dash < 0) return text.Split(',').Select(int.Parse).ToArray();
    int from = int.Parse(text[..dash]), to = int.Parse(text[(dash + 1)..]);
    return Enumerable.Range(from, to - from + 1).ToArray();
}
