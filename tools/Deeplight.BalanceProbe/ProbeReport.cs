using System.Globalization;
using System.Numerics;
using System.Text;

namespace Deeplight.BalanceProbe;

/// <summary>The probe's table and its check against the balance targets.</summary>
public static class ProbeReport
{
    public static string Rows(string player, int seed, IReadOnlyList<RoundResult> rounds)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{player,-5} seed {seed,2}:");
        foreach (var r in rounds)
            sb.Append(CultureInfo.InvariantCulture, $"  r{r.Round} {r.SecondsSurvived,5:0.0}s {r.LensHealthLeft,5:0}hp{EndMark(r.End)}");
        sb.Append(CultureInfo.InvariantCulture, $"  | bosses sunk {BossesSunk(rounds)}, shortest round / round before {WorstRoundRatio(rounds):0.00}");
        return sb.ToString();
    }

    private static string EndMark(RoundEnd end) => end switch
    {
        RoundEnd.BossSunk => " B",
        RoundEnd.LensBroke => " X",
        _ => " …",
    };

    /// <summary>
    /// Shortest round relative to the one before it (1 when fewer than two rounds). A round the
    /// probe's own time limit cut off did not end in the game, so it is not compared.
    /// </summary>
    public static float WorstRoundRatio(IReadOnlyList<RoundResult> rounds)
    {
        float worst = 1f;
        for (int i = 1; i < rounds.Count; i++)
            if (rounds[i].End != RoundEnd.OutOfTime)
                worst = MathF.Min(worst, rounds[i].SecondsSurvived / rounds[i - 1].SecondsSurvived);
        return worst;
    }

    /// <summary>For a grid of points right of the lens: the most rays the aiming player's lens lays on each.</summary>
    public static void PrintAtlas(Vector2[]? shape = null)
    {
        var player = new AimingPlayer(shape);
        var atlas = new StringBuilder();
        ProbeGame.Prepare(player);
        float[] radii = [2.6f, 4f, 6f, 8f, 10f, 12f];
        for (float degrees = 60f; degrees >= -5f; degrees -= 5f)
        {
            atlas.Append(CultureInfo.InvariantCulture, $"{degrees,3:0} deg:");
            float a = degrees * MathF.PI / 180f;
            foreach (var r in radii) atlas.Append(CultureInfo.InvariantCulture, $" {player.BestAim(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0.6f).rays,3}");
            atlas.AppendLine();
        }
        Console.WriteLine("rays on a walker at 2.6, 4, 6, 8, 10, 12 units from the lens, by its bearing\n" + atlas);
    }

    public static int BossesSunk(IReadOnlyList<RoundResult> rounds) => rounds.Count == 0 ? 0 : rounds[^1].BossesSunk;

    public static string Verdict(IEnumerable<(string player, int seed, List<RoundResult> rounds)> results)
    {
        var sb = new StringBuilder("\n");
        foreach (var group in results.GroupBy(r => r.player))
        {
            var sunk = group.Select(g => BossesSunk(g.rounds)).ToArray();
            var ratio = group.Min(g => WorstRoundRatio(g.rounds));
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"{group.Key,-5}: bosses sunk min {sunk.Min()} max {sunk.Max()}; shortest round / round before: {ratio:0.00}");
        }
        return sb.ToString();
    }
}
