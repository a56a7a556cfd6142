/*
 * Reads the samples of the clips held by GameSounds and checks them against limits for peak,
 * offset, length, loop seam and ending. The static constructor waits for the clips to be ready
 * before a test can read one, and can also write them out through Wav for listening. Sample data
 * is interleaved stereo, left at even and right at odd indices, so the per-side loops start at the
 * side's number and advance by two.
 */
using Deeplight.Engine.Audio;
using Deeplight.Game.Content.Audio;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Audio;

/// <summary>Measures every clip the game makes: levels, offset, length and the loop seam of the music.</summary>
public class GameSoundsTests
{
    private static readonly SoundType[] MusicTypes = [SoundType.GameMusic, SoundType.MenuMusic, SoundType.BossMusic];

    /// <summary>
    /// Runs once, before the first use of the class, including the reading of AllTypes for the
    /// theory. If the wait fails here, the type cannot initialise and its tests fail together.
    /// </summary>
    static GameSoundsTests()
    {
        Assert.True(GameSounds.WaitUntilReady(TimeSpan.FromSeconds(60)));
        // Set DEEPLIGHT_AUDIO_DUMP to a folder to listen to the clips (and measure them with sox).
        var dump = Environment.GetEnvironmentVariable("DEEPLIGHT_AUDIO_DUMP");
        if (string.IsNullOrEmpty(dump)) return;
        Directory.CreateDirectory(dump);
        foreach (var (type, clip) in GameSounds.All) Wav.Write(Path.Combine(dump, type + ".wav"), clip.GetData(), clip.Channels);
    }

    public static TheoryData<SoundType> AllTypes => new(Enum.GetValues<SoundType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EveryClip_HasHeadroom_NoOffset_AndSound(SoundType type)
    {
        var clip = GameSounds.Get(type);
        var data = clip.GetData();
        Assert.Equal(2, clip.Channels);
        Assert.Equal(type.ToString(), clip.Name);
        Assert.All(data, s => Assert.True(float.IsFinite(s)));
        float peak = data.Max(MathF.Abs);
        Assert.InRange(peak, 0.25f, AudioSystem.ClipKnee);
        // The sides are averaged apart, since opposite offsets on left and right would cancel in a
        // common mean.
        for (int side = 0; side < 2; side++)
        {
            double mean = 0;
            for (int i = side; i < data.Length; i += 2) mean += data[i];
            Assert.InRange(mean / clip.Samples, -0.002, 0.002);
        }
    }

    [Theory]
    [InlineData(SoundType.GameMusic)]
    [InlineData(SoundType.MenuMusic)]
    [InlineData(SoundType.BossMusic)]
    public void Music_IsALoopOfAtLeastThirtySeconds_WithNoJumpAtTheSeam(SoundType type)
    {
        var clip = GameSounds.Get(type);
        var data = clip.GetData();
        Assert.True(clip.Length >= 30f, $"{type} lasts {clip.Length} s");
        for (int side = 0; side < 2; side++)
        {
            // Compares a side's first sample with its last, the two that meet when the loop wraps:
            // with 8 values, side 1 compares data[1] and data[7]. The limit is half the largest
            // step between neighbours in the same clip, so it scales with the material.
            float seam = MathF.Abs(data[side] - data[data.Length - 2 + side]);
            float largestStep = 0f;
            for (int i = side + 2; i < data.Length; i += 2) largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 2]));
            Assert.True(seam <= largestStep * 0.5f, $"{type} seam jump {seam}, largest step {largestStep}");
        }
    }

    [Fact]
    public void PlayerDeath_LastsAboutTwoSeconds_AndHitsAndDeathsAreShort()
    {
        Assert.InRange(GameSounds.Get(SoundType.PlayerDeath).Length, 1.5f, 2f);
        foreach (var type in new[] { SoundType.PlayerHit, SoundType.EnemyDeath, SoundType.EnemyAttack, SoundType.FishHit, SoundType.SubmarineHit, SoundType.ButtonClick, SoundType.ButtonHover })
            Assert.InRange(GameSounds.Get(type).Length, 0.03f, 0.5f);
        // Music is left out because a loop has to run on at its end; the other clips must finish
        // at zero to four decimals.
        foreach (var type in Enum.GetValues<SoundType>().Except(MusicTypes))
        {
            var data = GameSounds.Get(type).GetData();
            Assert.Equal(0f, data[^1], 4);
        }
    }
}

/// <summary>16-bit PCM WAV files, for listening to what the game makes.</summary>
internal static class Wav
{
    /// <summary>
    /// Writes a 44-byte header and then the samples. The 36 counts the header bytes after the RIFF
    /// size field: 4 for WAVE, 24 for the format chunk and 8 for the data chunk's head. The casts
    /// to short matter, as the argument type decides how many bytes BinaryWriter emits.
    /// </summary>
    public static void Write(string path, float[] interleaved, int channels)
    {
        using var writer = new BinaryWriter(File.Create(path));
        int bytes = interleaved.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(AudioClip.SampleRate);
        writer.Write(AudioClip.SampleRate * channels * 2);
        writer.Write((short)(channels * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        // Clamping comes before scaling so that a sample beyond full scale cannot overflow the
        // short: 1.2 becomes 32767.
        foreach (float s in interleaved) writer.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
