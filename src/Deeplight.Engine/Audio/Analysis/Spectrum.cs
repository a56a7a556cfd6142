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
        // Both sides in one transform: left as the real part, right as the imaginary part.
        var re = new double[size];
        var im = new double[size];
        for (int f = 0; f < frames; f++)
        {
            re[f] = stereo[2 * f];
            im[f] = stereo[2 * f + 1];
        }
        Transform(re, im);
        for (int k = 0; k < energy.Length; k++)
        {
            int m = (size - k) & (size - 1);
            // Left is (X[k] + conj X[-k]) / 2, right is (X[k] - conj X[-k]) / 2i.
            double lr = (re[k] + re[m]) / 2, li = (im[k] - im[m]) / 2;
            double rr = (im[k] + im[m]) / 2, ri = (re[m] - re[k]) / 2;
            double e = lr * lr + li * li + rr * rr + ri * ri;
            energy[k] = k == 0 || k == size / 2 ? e : 2 * e;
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
    private static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        var cos = new double[n / 2];
        var sin = new double[n / 2];
        for (int k = 0; k < n / 2; k++)
        {
            cos[k] = Math.Cos(-2 * Math.PI * k / n);
            sin[k] = Math.Sin(-2 * Math.PI * k / n);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            int half = length / 2;
            int stride = n / length;
            for (int start = 0; start < n; start += length)
            {
                for (int k = 0; k < half; k++)
                {
                    int a = start + k, b = a + half;
                    double wr = cos[k * stride], wi = sin[k * stride];
                    double oddRe = re[b] * wr - im[b] * wi;
                    double oddIm = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - oddRe;
                    im[b] = im[a] - oddIm;
                    re[a] += oddRe;
                    im[a] += oddIm;
                }
            }
        }
    }
}
