using Deeplight.Engine.Audio;
using Deeplight.Engine.Audio.Synthesis;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Content.Audio;

/// <summary>
/// Every clip of the game, made once per process and kept. The first request starts them on
/// worker threads and returns at once: each clip knows its length immediately, and a source
/// asked to play one that is not finished yet waits silently at its start. The menu music is
/// made first, on every core, and the effects and the other two pieces after it, so the menu is
/// not silent while they are; where
/// the host keeps a sound cache, clips made by this very build are read back from it instead.
/// </summary>
public static class GameSounds
{
    private static readonly Lock making = new();
    private static IReadOnlyDictionary<SoundType, AudioClip>? clips;

    /// <summary>
    /// Starts making every clip now, kept in <paramref name="cache"/> when one is given; a host
    /// calls it as early as it can, since the menu music takes longer to make than a window takes
    /// to open. Only the first call (or first use of the clips) makes them.
    /// </summary>
    public static IReadOnlyDictionary<SoundType, AudioClip> Start(ClipCache? cache)
    {
        lock (making) return clips ??= Create(cache);
    }

    /// <summary>Every clip; the first use starts them with the running engine's sound cache.</summary>
    public static IReadOnlyDictionary<SoundType, AudioClip> All
        => Volatile.Read(ref clips) ?? Start(Runtime.HasCurrent ? Runtime.Current.Audio.ClipCache : null);

    public static AudioClip Get(SoundType type) => All[type];

    /// <summary>Blocks until every clip is made; false when that takes longer than the timeout.</summary>
    public static bool WaitUntilReady(TimeSpan timeout) => Task.WaitAll(All.Values.Select(c => c.Ready).ToArray(), timeout);

    private static Dictionary<SoundType, AudioClip> Create(ClipCache? cache)
    {
        var menu = Music(SoundType.MenuMusic, MenuMusic.Frames, MenuMusic.Render, cache, after: null);
        var made = new Dictionary<SoundType, AudioClip>
        {
            [SoundType.MenuMusic] = menu,
            [SoundType.GameMusic] = Music(SoundType.GameMusic, GameMusic.Frames, GameMusic.Render, cache, menu.Ready),
            [SoundType.BossMusic] = Music(SoundType.BossMusic, BossMusic.Frames, BossMusic.Render, cache, menu.Ready),
        };
        foreach (var (type, recipe) in SoundEffects.All) made[type] = Effect(type, recipe, cache, menu.Ready);
        return made;
    }

    /// <summary>
    /// Changes with any change to the code that makes the sounds (the game's and the engine's
    /// synthesis), so a cache never plays what an older build made.
    /// </summary>
    private static readonly string BuildId = string.Join('-',
        typeof(GameSounds).Assembly.ManifestModule.ModuleVersionId,
        typeof(StereoBuffer).Assembly.ManifestModule.ModuleVersionId);

    private static GenerateOptions Options(SoundType type, int frames, ClipCache? cache, Task? after) => new()
    {
        Cache = cache,
        CacheKey = ClipCache.KeyOf(BuildId, type, frames, 2, AudioClip.SampleRate),
        After = after,
    };

    private static AudioClip Music(SoundType type, int frames, Action<float[]> render, ClipCache? cache, Task? after)
        => AudioClip.Generate(type.ToString(), channels: 2, frames, render, Options(type, frames, cache, after));

    private static AudioClip Effect(SoundType type, SoundEffects.Recipe recipe, ClipCache? cache, Task after)
        => AudioClip.Generate(type.ToString(), channels: 2, StereoBuffer.FramesFor(recipe.seconds), data =>
        {
            var buffer = new StereoBuffer(data);
            recipe.compose(buffer);
            buffer.Apply(new Rumble(), loop: false);
            buffer.FadeEdges(0f, 0.008f);
            buffer.NormalizeTo(recipe.peak);
        }, Options(type, StereoBuffer.FramesFor(recipe.seconds), cache, after));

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
