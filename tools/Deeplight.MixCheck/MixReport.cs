using Deeplight.Engine.Audio;
using Deeplight.Engine.Audio.Analysis;
using Deeplight.Game.Content.Audio;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.MixCheck;

/// <summary>
/// Every clip of the game rendered and measured: each effect, each piece of music, and each
/// piece's parts on their own (with the dry sum and the reverb return). "In game" figures add the
/// sound table's levels and the default bus volumes.
/// </summary>
public sealed class MixReport
{
    /// <summary>The volume the music and effects buses start at when nothing is stored.</summary>
    public const float DefaultBusVolume = 0.8f;

    public static readonly SoundType[] MusicTypes = [SoundType.GameMusic, SoundType.BossMusic, SoundType.MenuMusic];

    /// <summary>What plays at the moment a torpedo blows up on the lens.</summary>
    public static readonly SoundType[] ExplosionCompanions = [SoundType.TorpedaDeath, SoundType.EnemyDeath, SoundType.EnemyAttack];

    private MixReport(Dictionary<SoundType, float[]> clips, Dictionary<SoundType, Composer.Stems> stems)
    {
        Clips = clips;
        var clipFigures = clips.AsParallel().Select(c => (c.Key, figures: ClipFigures.Measure(c.Key.ToString(), c.Value)));
        var partFigures = stems.AsParallel().Select(s => (s.Key, figures: (IReadOnlyList<ClipFigures>)
            [.. s.Value.parts.AsParallel().AsOrdered().Select(p => ClipFigures.Measure(p.name, p.sound.Samples)),
             ClipFigures.Measure("(dry)", s.Value.dry.Samples),
             ClipFigures.Measure("(reverb return)", s.Value.reverb.Samples)]));
        Figures = clipFigures.ToDictionary(c => c.Key, c => c.figures);
        Parts = partFigures.ToDictionary(c => c.Key, c => c.figures);
    }

    public IReadOnlyDictionary<SoundType, float[]> Clips { get; }

    public IReadOnlyDictionary<SoundType, ClipFigures> Figures { get; }

    /// <summary>Per piece of music: each part, then "(dry)" and "(reverb return)".</summary>
    public IReadOnlyDictionary<SoundType, IReadOnlyList<ClipFigures>> Parts { get; }

    /// <summary>Renders everything (a few seconds of work on several cores).</summary>
    public static MixReport Render()
    {
        var music = new Dictionary<SoundType, Func<Composer.Piece>>
        {
            [SoundType.GameMusic] = GameMusic.Compose,
            [SoundType.BossMusic] = BossMusic.Compose,
            [SoundType.MenuMusic] = MenuMusic.Compose,
        };
        var stemTasks = music.ToDictionary(m => m.Key, m => Task.Run(() => Composer.MixStems(m.Value())));
        if (!GameSounds.WaitUntilReady(TimeSpan.FromMinutes(2))) throw new TimeoutException("The game's clips took too long to render.");
        var stems = stemTasks.ToDictionary(t => t.Key, t => t.Value.Result);
        var clips = GameSounds.All.ToDictionary(c => c.Key, c => c.Value.GetData());
        foreach (var (type, s) in stems) clips[type] = s.mix.Samples;
        return new MixReport(clips, stems);
    }

    public ClipFigures Part(SoundType music, string name) => Parts[music].First(p => p.name == name);

    /// <summary>The level a sound reaches the output at: its row in the sound table times its bus.</summary>
    public static float InGameGain(SoundType type) => AudioContent.Rows.First(r => r.type == type).volume * DefaultBusVolume;

    public static float InGameDb(SoundType type) => StereoMeasures.ToDb(InGameGain(type));

    /// <summary>
    /// The loudest output sample when the explosion and its companions start together over the
    /// music, tried at every 5 ms of each fighting piece, against the soft-clip knee in dB.
    /// </summary>
    public float ExplosionOverKneeDb()
    {
        var effects = ExplosionWithCompanions();
        int length = effects.Length;
        int step = 2 * (AudioClip.SampleRate / 200);
        float loudest = new[] { SoundType.GameMusic, SoundType.BossMusic }.AsParallel().Max(type =>
        {
            var music = Clips[type];
            float gain = InGameGain(type);
            return Enumerable.Range(0, music.Length / step).AsParallel().Max(n =>
            {
                float high = 0f;
                for (int i = 0; i < length; i++) high = MathF.Max(high, MathF.Abs(effects[i] + music[(n * step + i) % music.Length] * gain));
                return high;
            });
        });
        return StereoMeasures.ToDb(loudest / AudioSystem.ClipKnee);
    }

    /// <summary>The explosion and its companions started together, as they reach the output.</summary>
    public float[] ExplosionWithCompanions()
    {
        var effects = new float[ExplosionCompanions.Max(t => Clips[t].Length)];
        foreach (var type in ExplosionCompanions)
        {
            float gain = InGameGain(type);
            var clip = Clips[type];
            for (int i = 0; i < clip.Length; i++) effects[i] += clip[i] * gain;
        }
        return effects;
    }

    /// <summary>The death sting's loudest 400 ms over the game music's loud moments, both as heard in game, LU.</summary>
    public float DeathOverMusic()
        => Figures[SoundType.PlayerDeath].loudest + InGameDb(SoundType.PlayerDeath)
           - (Figures[SoundType.GameMusic].loudMoments + InGameDb(SoundType.GameMusic));

    public float BossOverGame() => Figures[SoundType.BossMusic].integrated - Figures[SoundType.GameMusic].integrated;

    /// <summary>A part's loudness against another part of the same piece, LU.</summary>
    public float PartUnder(SoundType music, string part, string reference) => Part(music, reference).integrated - Part(music, part).integrated;

    public IEnumerable<string> Lines()
    {
        yield return ClipFigures.Header;
        foreach (var type in Enum.GetValues<SoundType>().Where(t => !MusicTypes.Contains(t)))
            yield return Figures[type].ToString();
        foreach (var type in MusicTypes)
        {
            yield return "";
            yield return Figures[type].ToString();
            foreach (var part in Parts[type]) yield return "  " + part;
        }
        yield return "";
        yield return $"boss over game music: {BossOverGame():+0.0;-0.0} LU";
        yield return $"death sting loudest 400 ms over game music p90 (in game): {DeathOverMusic():+0.0;-0.0} LU";
        yield return $"explosion + enemy death + lens attack over music, against the knee: {ExplosionOverKneeDb():+0.0;-0.0} dB"
            + $" (without the music {StereoMeasures.PeakDb(ExplosionWithCompanions()) - StereoMeasures.ToDb(AudioSystem.ClipKnee):+0.0;-0.0} dB)";
        foreach (var type in new[] { SoundType.GameMusic, SoundType.BossMusic })
            yield return $"{type}: snare {PartUnder(type, "snare", "kick"):F1} LU and hats {PartUnder(type, "hat", "kick"):F1} LU under the kick, reverb return {Part(type, "(dry)").integrated - Part(type, "(reverb return)").integrated:F1} LU under the dry mix";
        var menu = Parts[SoundType.MenuMusic].Where(p => !p.name.StartsWith('(')).ToList();
        yield return $"MenuMusic: quietest part {menu.MinBy(p => p.integrated)!.name} {menu.Max(p => p.integrated) - menu.Min(p => p.integrated):F1} LU under the loudest ({menu.MaxBy(p => p.integrated)!.name})";
    }
}
