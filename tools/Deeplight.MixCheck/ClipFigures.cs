using Deeplight.Engine.Audio.Analysis;

namespace Deeplight.MixCheck;

/// <summary>One sound measured as a player hears it.</summary>
/// <param name="integrated">Gated loudness over the whole sound, LUFS.</param>
/// <param name="loudest">The loudest 400 ms, LUFS.</param>
/// <param name="loudMoments">The 90th percentile of its 100 ms loudness, LUFS.</param>
/// <param name="peakDb">The loudest sample, dB full scale.</param>
/// <param name="subShareDb">Energy under 40 Hz against the whole, dB.</param>
/// <param name="presenceShareDb">Energy from 2 to 6 kHz against the whole, dB.</param>
/// <param name="correlation">Left against right, 1 for mono.</param>
/// <param name="smallSpeakerLoss">Loudness lost through a 180 Hz high-pass, LU.</param>
/// <param name="silentTail">Seconds at the end below -60 dB of the peak.</param>
public sealed record ClipFigures(string name, float integrated, float loudest, float loudMoments, float peakDb,
    float subShareDb, float presenceShareDb, float correlation, float smallSpeakerLoss, float silentTail)
{
    public static ClipFigures Measure(string name, float[] stereo)
    {
        var power = Loudness.WeightedPower(stereo);
        float integrated = Loudness.Integrated(power);
        var spectrum = new Spectrum(stereo);
        return new ClipFigures(name,
            integrated,
            Loudness.LoudestMomentary(power),
            Loudness.Percentile(power, 0.1f, 0.9f),
            StereoMeasures.PeakDb(stereo),
            spectrum.ShareDb(0, 40),
            spectrum.ShareDb(2000, 6000),
            StereoMeasures.Correlation(stereo),
            integrated - Loudness.Integrated(StereoMeasures.SmallSpeaker(stereo)),
            StereoMeasures.SilentTail(stereo));
    }

    public const string Header = "sound                  integr  loud400  p90-100ms  peak dBFS  <40Hz dB  2-6kHz dB  L/R corr  180Hz loss  tail ms";

    public override string ToString()
        => $"{name,-22} {integrated,6:F1}  {loudest,7:F1}  {loudMoments,9:F1}  {peakDb,9:F1}  {subShareDb,8:F1}  {presenceShareDb,9:F1}  {correlation,8:F3}  {smallSpeakerLoss,10:F1}  {silentTail * 1000f,7:F0}";
}
