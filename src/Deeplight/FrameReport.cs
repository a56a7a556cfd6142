using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Deeplight;

/// <summary>
/// Records how long each frame took, split into logic (the engine's steps and building the draw
/// list), paint (the draw list handed to the GPU) and present (buffer swap and pacing), and
/// writes frames per second and frame-time percentiles when the run ends. The first seconds
/// (scene load, the crowd walking in) are left out of the summary.
/// </summary>
internal sealed class FrameReport(string path, double warmupSeconds)
{
    private const int Capacity = 60 * 60 * 30;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly float[] logic = new float[Capacity];
    private readonly float[] paint = new float[Capacity];
    private readonly float[] present = new float[Capacity];
    private readonly float[] total = new float[Capacity];
    private readonly List<int> perSecond = new(3600);
    private double last;
    private int frames;
    private int currentSecond = -1;

    /// <summary>Called once after every frame with the backend's paint and present times of it.</summary>
    public void FrameEnded(double paintSeconds, double presentSeconds)
    {
        double now = clock.Elapsed.TotalSeconds;
        double frame = now - last;
        last = now;
        if (now < warmupSeconds) return;
        int second = (int)(now - warmupSeconds);
        while (currentSecond < second)
        {
            perSecond.Add(0);
            currentSecond++;
        }
        perSecond[^1]++;
        if (frames == Capacity) return;
        total[frames] = (float)(frame * 1000.0);
        paint[frames] = (float)(paintSeconds * 1000.0);
        present[frames] = (float)(presentSeconds * 1000.0);
        logic[frames] = (float)Math.Max(0.0, (frame - paintSeconds - presentSeconds) * 1000.0);
        frames++;
    }

    public void Write()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // The last second is cut short by the end of the run.
        var whole = perSecond.Count > 1 ? perSecond.GetRange(0, perSecond.Count - 1) : perSecond;
        text.AppendLine(inv, $"frames per second, after {warmupSeconds:0.#} s warm-up: {string.Join(' ', whole)}");
        if (whole.Count > 0)
        {
            var fps = whole.Select(n => (float)n).ToArray();
            text.AppendLine(inv, $"fps median {Percentile(fps, 50):0.#}, 5th percentile {Percentile(fps, 5):0.#}, min {fps.Min():0}, max {fps.Max():0}");
        }
        text.AppendLine(inv, $"frame ms over {frames} frames:     p50     p95     p99     max");
        Row(text, "logic", logic);
        Row(text, "paint", paint);
        Row(text, "present", present);
        Row(text, "total", total);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ToString());
    }

    private void Row(StringBuilder text, string name, float[] values)
    {
        var v = values.AsSpan(0, frames).ToArray();
        if (v.Length == 0) return;
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{name,-8} {Percentile(v, 50),27:0.00} {Percentile(v, 95),7:0.00} {Percentile(v, 99),7:0.00} {v.Max(),7:0.00}");
    }

    /// <summary>Nearest-rank percentile; sorts the array it is given.</summary>
    private static float Percentile(float[] values, double p)
    {
        Array.Sort(values);
        int rank = (int)Math.Ceiling(p / 100.0 * values.Length);
        return values[Math.Clamp(rank - 1, 0, values.Length - 1)];
    }
}
