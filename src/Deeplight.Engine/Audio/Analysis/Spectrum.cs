using System.Numerics;

namespace Deeplight.Engine.Audio.Analysis;

/// <summary>How the energy of a stereo sound spreads over frequency: one transform of the whole sound per side.</summary>
public sealed class Spectrum
{
    private readonly double[] energy;
    private readonly double total;
    private readonly double hzPerBin;

    public Spectrum(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        int size = 1;
        while (size < Math.Max(frames, 2)) size <<= 1;
        hzPerBin = AudioClip.SampleRate / (double)size;
        energy = new double[size / 2 + 1];
        var bins = new Complex[size];
        for (int side = 0; side < 2; side++)
        {
            Array.Clear(bins);
            for (int f = 0; f < frames; f++) bins[f] = stereo[2 * f + side];
            Transform(bins);
            for (int k = 0; k < energy.Length; k++)
            {
                double e = bins[k].Magnitude * bins[k].Magnitude;
                energy[k] += k == 0 || k == size / 2 ? e : 2 * e;
            }
        }
        foreach (double e in energy) total += e;
    }

    /// <summary>The energy between two frequencies against the whole, in dB (-120 for none).</summary>
    public float ShareDb(double fromHz, double toHz)
    {
        double band = 0;
        int first = Math.Max(0, (int)Math.Ceiling(fromHz / hzPerBin));
        int last = Math.Min(energy.Length - 1, (int)Math.Floor(toHz / hzPerBin));
        for (int k = first; k <= last; k++) band += energy[k];
        return band <= 0 || total <= 0 ? -120f : (float)(10 * Math.Log10(band / total));
    }

    /// <summary>An in-place radix-2 fast Fourier transform.</summary>
    private static void Transform(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            int half = length / 2;
            for (int start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (int k = 0; k < half; k++)
                {
                    var even = x[start + k];
                    var odd = x[start + k + half] * w;
                    x[start + k] = even + odd;
                    x[start + k + half] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
