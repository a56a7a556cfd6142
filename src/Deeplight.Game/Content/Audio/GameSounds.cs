using Deeplight.Engine.Audio;
using Deeplight.Engine.Audio.Synthesis;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// Every clip of the game, made once per process and kept. The first request starts all of
/// them on worker threads and returns at once: each clip knows its length immediately, and a
/// source asked to play one that is not finished yet waits silently at its start (the menu
/// music begins a moment after launch rather than holding the window back).
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<IReadOnlyDictionary<SoundType, AudioClip>> clips = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyDictionary<SoundType, AudioClip> All => clips.Value;

    public static AudioClip Get(SoundType type) => clips.Value[type];

    /// <summary>Blocks until every clip is made; false when that takes longer than the timeout.</summary>
    public static bool WaitUntilReady(TimeSpan timeout) => Task.WaitAll(All.Values.Select(c => c.Ready).ToArray(), timeout);

    private static Dictionary<SoundType, AudioClip> Create()
    {
        var made = new Dictionary<SoundType, AudioClip>
        {
            [SoundType.MenuMusic] = Music(SoundType.MenuMusic, MenuMusic.Frames, MenuMusic.Render),
            [SoundType.GameMusic] = Music(SoundType.GameMusic, GameMusic.Frames, GameMusic.Render),
            [SoundType.BossMusic] = Music(SoundType.BossMusic, BossMusic.Frames, BossMusic.Render),
        };
        foreach (var (type, recipe) in SoundEffects.All) made[type] = Effect(type, recipe);
        return made;
    }

    private static AudioClip Music(SoundType type, int frames, Action<float[]> render)
        => AudioClip.Generate(type.ToString(), channels: 2, frames, render);

    private static AudioClip Effect(SoundType type, SoundEffects.Recipe recipe)
        => AudioClip.Generate(type.ToString(), channels: 2, StereoBuffer.FramesFor(recipe.seconds), data =>
        {
            var buffer = new StereoBuffer(data);
            recipe.compose(buffer);
            buffer.Apply(new Rumble(), loop: false);
            buffer.FadeEdges(0f, 0.008f);
            buffer.NormalizeTo(recipe.peak);
        });

    /// <summary>Takes off what is below hearing (and any offset) without a step at the start.</summary>
    private sealed class Rumble : IStereoEffect
    {
        private OnePoleFilter left = new(25f);
        private OnePoleFilter right = new(25f);

        public void Process(ref float l, ref float r)
        {
            l = left.HighPass(l);
            r = right.HighPass(r);
        }
    }
}
