/*
 * Holds the figures of one MixReport to numeric limits for loudness, frequency balance, stereo
 * width and clean endings. xUnit creates RenderedMix once for the class and passes it to the
 * constructor for each test, so the tests share the report and must only read it. Clips outside
 * MixReport.MusicTypes count as effects, so a new SoundType falls under the effect rules unless it
 * is listed there.
 */
using Deeplight.Engine.Audio;
using Deeplight.Engine.Audio.Analysis;
using Deeplight.MixCheck;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Audio;

/// <summary>Every clip and music part rendered once and measured, shared by the mix tests.</summary>
public sealed class RenderedMix
{
    /// <summary>
    /// The initialiser renders once and keeps the result; an expression body would render again at
    /// each read.
    /// </summary>
    public MixReport Report { get; } = MixReport.Render();
}

/// <summary>The mix as a player hears it: measured levels, bands and balance against their targets.</summary>
public class MixTargetsTests(RenderedMix mix) : IClassFixture<RenderedMix>
{
    private readonly MixReport report = mix.Report;

    private static IEnumerable<SoundType> Effects => Enum.GetValues<SoundType>().Except(MixReport.MusicTypes);

    [Fact]
    public void NoClip_SpendsItsEnergyBelowWhatSpeakersPlay()
    {
        // Collects the offenders as text, so a failure shows their names and figures together.
        var heavy = report.Figures.Values.Where(f => f.subShareDb > -18f).Select(f => $"{f.name} {f.subShareDb:F1} dB");
        Assert.Empty(heavy);
    }

    [Fact]
    public void BossMusic_LiftsOverTheGameMusic_LouderAndBrighter_WhileTheOtherLoopsMatch()
    {
        var game = report.Figures[SoundType.GameMusic];
        var boss = report.Figures[SoundType.BossMusic];
        var menu = report.Figures[SoundType.MenuMusic];
        // Bounded on both sides: boss music must stand out, yet not by more than 3.
        Assert.InRange(report.BossOverGame(), 1.5f, 3f);
        Assert.True(boss.presenceShareDb > game.presenceShareDb + 1f, $"boss 2-6 kHz {boss.presenceShareDb:F1} dB, game {game.presenceShareDb:F1} dB");
        Assert.InRange(menu.integrated - game.integrated, -0.7f, 0.7f);
    }

    [Theory]
    [InlineData(SoundType.GameMusic)]
    [InlineData(SoundType.BossMusic)]
    public void FightingMusic_HearsEveryPart_InARoom_InStereo(SoundType music)
    {
        // PartUnder grows as the first part sinks below the second. The two-sided ranges therefore
        // also reject a snare or hat that towers over the kick, while the reverb limit only
        // catches one that is too quiet.
        Assert.InRange(report.PartUnder(music, "snare", "kick"), -10f, 10f);
        Assert.InRange(report.PartUnder(music, "hat", "kick"), -16f, 16f);
        Assert.True(report.PartUnder(music, "(reverb return)", "(dry)") <= 12f, "the reverb return is buried");
        Assert.True(report.Figures[music].correlation <= 0.95f, $"correlation {report.Figures[music].correlation:F3}");
    }

    [Fact]
    public void MenuMusic_KeepsItsQuietPartsAudible()
    {
        // Names in parentheses, such as "(dry)" and "(reverb return)", are not single parts and
        // would distort the search for the loudest.
        var parts = report.Parts[SoundType.MenuMusic].Where(p => !p.name.StartsWith('(')).ToList();
        float loudest = parts.Max(p => p.integrated);
        Assert.All(parts, p => Assert.True(loudest - p.integrated <= 20f, $"{p.name} is {loudest - p.integrated:F1} LU under the loudest part"));
        Assert.True(report.Figures[SoundType.MenuMusic].presenceShareDb > -40f);
    }

    [Fact]
    public void DeathSting_IsNoLouderThanTheGameMusicsLoudMoments()
        => Assert.True(report.DeathOverMusic() <= 2f, $"{report.DeathOverMusic():F1} LU over the music");

    [Fact]
    public void Explosion_CarriesOnSmallSpeakers_AndWithItsCompanionsOverTheMusicStaysUnderTheKnee()
    {
        Assert.True(report.Figures[SoundType.TorpedaDeath].smallSpeakerLoss <= 4f, $"loses {report.Figures[SoundType.TorpedaDeath].smallSpeakerLoss:F1} LU");
        Assert.True(report.ExplosionOverKneeDb() < 0f, $"{report.ExplosionOverKneeDb():F1} dB over the knee");
    }

    [Fact]
    public void EveryEffect_EndsInSilence_WhereItsSoundEnds()
    {
        foreach (var type in Effects)
        {
            var clip = report.Clips[type];
            // The ending is judged against the clip's own peak, so quiet and loud effects meet the
            // same rule. A clip shorter than 20 ms would make the slice below throw.
            float peak = StereoMeasures.PeakDb(clip);
            // The last 20 ms, before the closing fade hides a cut.
            var end = clip.AsSpan(clip.Length - 2 * StereoBuffer20Ms);
            Assert.True(StereoMeasures.PeakDb(end) - peak < -30f, $"{type} is still sounding when it is cut");
            // The opposite limit to the one above: an effect may not be cut while sounding, nor
            // padded with over 40 ms of silence.
            Assert.True(report.Figures[type].silentTail <= 0.04f, $"{type} carries {report.Figures[type].silentTail * 1000f:F0} ms of silence");
        }
        Assert.True(report.Clips[SoundType.PlayerWin].Length / 2 > 1.5f * AudioClip.SampleRate, "the win sound is cut off early");
    }

    /// <summary>
    /// Counted in frames, a fiftieth of a second; the slice doubles it because a frame holds two
    /// floats.
    /// </summary>
    private const int StereoBuffer20Ms = AudioClip.SampleRate / 50;
}
