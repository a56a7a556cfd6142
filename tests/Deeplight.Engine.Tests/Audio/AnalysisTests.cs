using Deeplight.Engine.Audio;
using Deeplight.Engine.Audio.Analysis;

namespace Deeplight.Engine.Tests.Audio;

public class AnalysisTests
{
    private const int Rate = AudioClip.SampleRate;

    /// <summary>Stereo of one or two sines per side, then silence or a second level.</summary>
    private static float[] Sines(float seconds, float left, float right, float hz = 997f, float secondHz = 0f)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            float s = MathF.Sin(2f * MathF.PI * hz * f / Rate) + (secondHz > 0f ? MathF.Sin(2f * MathF.PI * secondHz * f / Rate) : 0f);
            samples[2 * f] = s * left;
            samples[2 * f + 1] = s * right;
        }
        return samples;
    }

    private static float[] Then(float[] first, float[] second) => [.. first, .. second];

    // The cases carry only their names: seconds of audio as theory data would be serialised whole
    // at test discovery, which costs gigabytes.
    private static readonly Dictionary<string, (Func<float[]> Signal, float Lufs)> Loudnesses = new()
    {
        // 1 kHz reads its own level; a full-scale sine in one channel reads -3 LUFS.
        ["sine at -20 dB in both sides"] = (() => Sines(3f, 0.1f, 0.1f), -20f),
        ["full-scale sine in one side"] = (() => Sines(3f, 1f, 0f), -3.01f),
        // Silence falls under the absolute gate, a passage 20 LU down under the relative gate.
        ["then silence"] = (() => Then(Sines(3f, 0.1f, 0.1f), new float[3 * Rate * 2]), -20f),
        ["then a quiet passage"] = (() => Then(Sines(3f, 0.1f, 0.1f), Sines(3f, 0.01f, 0.01f)), -20f),
    };

    public static TheoryData<string> LoudnessCases => [.. Loudnesses.Keys];

    [Theory]
    [MemberData(nameof(LoudnessCases))]
    public void IntegratedLoudness_FollowsTheBroadcastMeter(string name)
    {
        var (signal, lufs) = Loudnesses[name];
        Assert.Equal(lufs, Loudness.Integrated(signal()), 0.3f);
    }

    [Fact]
    public void LoudestMoment_AndPercentile_ReadTheirBlocks_AndAShortHitCountsWithTheSilenceAfterIt()
    {
        var power = Loudness.WeightedPower(Then(Sines(1f, 0.01f, 0.01f), Sines(1f, 0.1f, 0.1f)));
        Assert.Equal(-20f, Loudness.LoudestMomentary(power), 0.2f);
        Assert.Equal(-20f, Loudness.Percentile(power, 0.1f, 0.9f), 0.2f);
        Assert.Equal(-40f, Loudness.Percentile(power, 0.1f, 0.3f), 0.2f);
        // 100 ms of sound is a quarter of a 400 ms block: 6 dB down.
        Assert.Equal(-26f, Loudness.LoudestMomentary(Loudness.WeightedPower(Sines(0.1f, 0.1f, 0.1f))), 0.2f);
    }

    [Fact]
    public void Spectrum_SplitsEnergyByBand()
    {
        var spectrum = new Spectrum(Sines(2f, 0.3f, 0.1f, hz: 30f, secondHz: 3000f));
        Assert.Equal(-3.01f, spectrum.ShareDb(0, 40), 0.1f);
        Assert.Equal(-3.01f, spectrum.ShareDb(2000, 6000), 0.1f);
        Assert.True(spectrum.ShareDb(100, 1000) < -30f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.5f, -0.5f, -1f)]
    [InlineData(0.5f, 0f, 0f)]
    public void Correlation_TellsMonoFromWide(float left, float right, float correlation)
        => Assert.Equal(correlation, StereoMeasures.Correlation(Sines(0.5f, left, right)), 3);

    [Fact]
    public void SmallSpeaker_DropsTheLowsAndKeepsTheMids()
    {
        float Loss(float hz) => Loudness.Integrated(Sines(2f, 0.1f, 0.1f, hz)) - Loudness.Integrated(StereoMeasures.SmallSpeaker(Sines(2f, 0.1f, 0.1f, hz)));
        Assert.True(Loss(50f) > 15f);
        Assert.InRange(Loss(2000f), -0.2f, 0.2f);
    }

    [Fact]
    public void SilentTail_IsTheTimeAfterTheSoundFallsUnderItsFloor()
        => Assert.Equal(1f, StereoMeasures.SilentTail(Then(Sines(0.25f, 0.5f, 0.5f), new float[2 * Rate])), 0.001f);
}
