/*
 * Checks that generated clips are stored on disk under a key, read back instead of rendered again,
 * and rebuilt when the file is damaged. Make generates a clip through the cache and waits for it,
 * while Ramp, the generator, counts its runs in renders; that counter is how the tests tell a
 * cache hit from a fresh render. xUnit creates a new instance for each test case, so each has its
 * own temporary folder and counter, and Dispose removes the folder.
 */
using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private const int Frames = 1000;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "deeplight-clips-" + Guid.NewGuid().ToString("N"));
    private readonly ClipCache cache;
    private int renders;

    public ClipCacheTests() => cache = new ClipCache(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Gives each sample its own value, so misplaced data shows up in a comparison. The count is
    /// atomic because generation can run off the test's thread.
    /// </summary>
    private void Ramp(float[] data)
    {
        Interlocked.Increment(ref renders);
        for (int i = 0; i < data.Length; i++) data[i] = i * 1e-4f;
    }

    private AudioClip Make(string key, Task? after = null)
    {
        var clip = AudioClip.Generate("Tune", channels: 2, Frames, Ramp, new GenerateOptions { Cache = cache, CacheKey = key, After = after });
        Assert.True(clip.WaitUntilReady(TimeSpan.FromSeconds(10)));
        return clip;
    }

    /// <summary>
    /// Called straight after a clip reports ready, so the file must already be in place by then.
    /// </summary>
    private void AssertCached(string key) => Assert.True(File.Exists(cache.PathOf("Tune", key)), "The clip was not cached.");

    [Fact]
    public void A_made_clip_is_read_back_under_its_key_and_made_again_under_another()
    {
        var first = Make("a");
        AssertCached("a");
        var again = Make("a");
        Assert.Equal(1, renders);
        Assert.Equal(first.GetData(), again.GetData());

        Make("b");
        AssertCached("b");
        Assert.Equal(2, renders);
        // A clip name keeps one file: storing key "b" removes the file of key "a".
        Assert.False(File.Exists(cache.PathOf("Tune", "a")), "The clip's file of the older key was left behind.");
    }

    public static TheoryData<string> Damage => ["truncated", "flipped sample", "wrong length", "empty"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_ignored_with_a_warning_and_made_again(string damage)
    {
        var expected = Make("k").GetData();
        AssertCached("k");
        var path = cache.PathOf("Tune", "k");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // This case and the next keep the file's size, so only its contents can reveal the
            // damage.
            case "flipped sample": bytes[100] ^= 0x40; break;
            case "wrong length": BitConverter.GetBytes(7).CopyTo(bytes, 8); break;
            case "empty": bytes = []; break;
        }
        File.WriteAllBytes(path, bytes);

        var capture = new CapturingLogSink();
        Log.SetSinks(capture);
        try
        {
            // The first Make rendered once, so a total of 2 proves that the damaged file was
            // rejected and not merely reported.
            var remade = Make("k");
            Assert.Equal(2, renders);
            Assert.Equal(expected, remade.GetData());
            Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains("damaged"));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }

        // Rewritten whole: the next start reads it again.
        Make("k");
        Assert.Equal(2, renders);
    }

    [Fact]
    public void A_clip_made_after_another_task_waits_for_it_but_a_cached_one_does_not()
    {
        var first = new TaskCompletionSource();
        var clip = AudioClip.Generate("Tune", channels: 2, Frames, Ramp, new GenerateOptions { Cache = cache, CacheKey = "k", After = first.Task });
        Assert.False(clip.WaitUntilReady(TimeSpan.FromMilliseconds(200)));
        Assert.Equal(0, renders);
        first.SetResult();
        Assert.True(clip.WaitUntilReady(TimeSpan.FromSeconds(10)));
        AssertCached("k");

        // This task never completes, so Make would time out and fail if a cached clip waited for
        // it.
        var cached = Make("k", after: new TaskCompletionSource().Task);
        Assert.Equal(1, renders);
        Assert.True(cached.IsReady);
    }
}
