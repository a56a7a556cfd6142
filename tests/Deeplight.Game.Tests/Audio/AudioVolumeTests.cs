/*
 * Checks how AudioManager turns its four volume settings into mixer decibels, saved preferences
 * and audible level. Most tests build an AudioRig around a service with no sounds, act on it, then
 * read the result back from the service's fields, the mixer's parameters or the preference file.
 * The tests that restart the service or plant stored values give the host a temporary folder and
 * delete it in a finally block. The last test instead plays clips of constant level and measures
 * the rendered output.
 */
using Deeplight.Engine.Storage;
using Deeplight.Game.Scripts.Managers;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Audio;

public class AudioVolumeTests
{
    /// <summary>
    /// Master, music, effects, interface: Fields and the setters array below use the same order, so
    /// one index picks the same volume in each. A name serves both as mixer parameter and as
    /// preference key.
    /// </summary>
    private static readonly string[] Keys = ["MasterVolume", "MusicVolume", "SFXVolume", "UIVolume"];

    private static AudioRig EmptyService(string? dataDirectory = null) => new(AudioRig.ServiceWith(), dataDirectory);

    private static float[] Fields(AudioManager m) => [m.masterVolume, m.musicVolume, m.sfxVolume, m.uiVolume];

    /// <summary>
    /// Expected decibels are 20·log10 of the kept value, with 0 mapped to -80: 0.5 gives -6.0206
    /// and 0.0001 gives exactly -80. The 0.00011 row, at -79.172, shows that values just above that
    /// floor still follow the formula.
    /// </summary>
    [Theory]
    // which setter (0 master, 1 music, 2 effects, 3 interface), value given, value kept, decibels on the mixer
    [InlineData(1, 0.0001f, 0.0001f, -80f)]
    [InlineData(1, 0.00011f, 0.00011f, -79.172f)]
    [InlineData(1, 0.5f, 0.5f, -6.0206f)]
    [InlineData(1, 1.7f, 1f, 0f)]
    [InlineData(1, -0.2f, 0f, -80f)]
    [InlineData(0, 0.01f, 0.01f, -40f)]
    [InlineData(2, 0.8f, 0.8f, -1.9382f)]
    [InlineData(3, 2f, 1f, 0f)]
    public void Setter_ClampsAppliesAllFourParametersInDecibels_AndSavesAllFourKeys(int which, float given, float kept, float decibels)
    {
        using var rig = EmptyService();
        var m = rig.Service;
        // Put every parameter and key out of step, so only a full apply and save puts them right.
        foreach (var key in Keys)
        {
            rig.Mixer.SetFloat(key, 15f);
            Preferences.SetFloat(key, 0.123f);
        }
        // Assigned directly, not through the setters, so mixer and store stay out of step until
        // the one setter under test runs. 0.25 is 20·log10(0.25) = -12.0412 dB, the figure
        // expected below for the three volumes not set.
        m.masterVolume = 0.25f;
        m.musicVolume = 0.25f;
        m.sfxVolume = 0.25f;
        m.uiVolume = 0.25f;

        Action<float>[] setters = [m.SetMasterVolume, m.SetMusicVolume, m.SetSFXVolume, m.SetUIVolume];
        setters[which](given);

        float[] expectedFields = [0.25f, 0.25f, 0.25f, 0.25f];
        expectedFields[which] = kept;
        Assert.Equal(expectedFields, Fields(m));
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == which ? decibels : -12.0412f, rig.MixerDb(Keys[i]), 3);

        // A second store opened on the same file sees what reached the disk, not values held in
        // memory. The fallback of -1 lies outside the kept range, so a missing key fails the
        // comparison.
        var saved = new PreferenceStore(rig.Host.Runtime.Preferences.FilePath);
        Assert.Equal(expectedFields, Keys.Select(k => saved.GetFloat(k, -1f)).ToArray());
    }

    [Fact]
    public void EmptyStore_FirstStartGivesMasterAtZeroAndTheOthersAtEightyPercent()
    {
        using var rig = EmptyService();
        Assert.Equal([1f, 0.8f, 0.8f, 0.8f], Fields(rig.Service));
        Assert.Equal(0f, rig.MixerDb("MasterVolume"), 3);
        Assert.Equal(-1.9382f, rig.MixerDb("MusicVolume"), 3);
        Assert.Equal(-1.9382f, rig.MixerDb("SFXVolume"), 3);
        Assert.Equal(-1.9382f, rig.MixerDb("UIVolume"), 3);
    }

    [Fact]
    public void Volumes_PersistAcrossRestarts_AndResetGoesBackToTheDefaults()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deeplight-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder, which
            // makes this a real restart.
            using (var first = EmptyService(folder))
            {
                first.Service.SetMasterVolume(0.5f);
                first.Service.SetUIVolume(0.1f);
            }
            using (var second = EmptyService(folder))
            {
                Assert.Equal([0.5f, 0.8f, 0.8f, 0.1f], Fields(second.Service));
                Assert.Equal(-20f, second.MixerDb("UIVolume"), 3);

                second.Service.ResetToDefaultSettings();
                Assert.Equal([1f, 0.8f, 0.8f, 0.8f], Fields(second.Service));
                Assert.Equal(-1.9382f, second.MixerDb("UIVolume"), 3);
            }
            // Reads the folder once more to prove that the reset was saved too. Its scope is the
            // try block, so the host is gone before finally deletes the folder.
            using var third = EmptyService(folder);
            Assert.Equal([1f, 0.8f, 0.8f, 0.8f], Fields(third.Service));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void StoredValues_AreUsedAsStored_WithoutClamping()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deeplight-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Must be written before the rig exists, because the service reads its volumes while
            // the scene loads. 1.5 becomes 20·log10(1.5) = 3.5218 dB, where the setter would have
            // cut it to 1 and 0 dB.
            var store = new PreferenceStore(Path.Combine(folder, "preferences.json"));
            store.SetFloat("MusicVolume", 1.5f);
            store.Save();
            using var rig = EmptyService(folder);
            Assert.Equal(1.5f, rig.Service.musicVolume);
            Assert.Equal(3.5218f, rig.MixerDb("MusicVolume"), 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // the row's own volume, then master, music, effects and interface volumes, then which bus the row is on
    [InlineData(SoundType.MenuMusic, 0.8f, 1f, 0.8f, 1f, 1f)]
    [InlineData(SoundType.BossMusic, 1f, 0.5f, 0.25f, 1f, 1f)]
    [InlineData(SoundType.EnemyDeath, 0.7f, 1f, 1f, 0.5f, 1f)]
    [InlineData(SoundType.ButtonClick, 0.6f, 0.8f, 1f, 1f, 0.3f)]
    public void MeasuredLevel_FollowsRowVolumeTimesBusTimesMaster(SoundType type, float rowVolume, float master, float music, float sfx, float ui)
    {
        using var rig = new AudioRig(AudioRig.ServiceWith(
            (SoundType.MenuMusic, AudioRig.Level(0.3f, 2f), type == SoundType.MenuMusic ? rowVolume : 1f),
            (SoundType.BossMusic, AudioRig.Level(0.3f, 2f), type == SoundType.BossMusic ? rowVolume : 1f),
            (SoundType.EnemyDeath, AudioRig.Level(0.3f, 2f), type == SoundType.EnemyDeath ? rowVolume : 1f),
            (SoundType.ButtonClick, AudioRig.Level(0.3f, 2f), type == SoundType.ButtonClick ? rowVolume : 1f)));
        var m = rig.Service;
        m.SetMasterVolume(master);
        m.SetMusicVolume(music);
        m.SetSFXVolume(sfx);
        m.SetUIVolume(ui);
        float bus = type switch
        {
            SoundType.MenuMusic or SoundType.BossMusic => music,
            SoundType.EnemyDeath => sfx,
            _ => ui,
        };

        // The 2 s clip outlasts the 0.5 s rendered, so no silence lowers the measurement, and the
        // RMS of a constant level is that level.
        m.PlaySound(type);
        float measured = AudioRig.Db(AudioRig.Rms(rig.Host.RenderAudio(0.5f)));

        // Adding decibels multiplies the linear factors. First row: 0.3 × 0.8 × 0.8 × 1 = 0.192,
        // about -14.33 dB.
        float expected = AudioRig.Db(0.3f) + AudioRig.Db(rowVolume) + AudioRig.Db(bus) + AudioRig.Db(master);
        // A float as third argument is a tolerance, here 0.01 dB; the int 3 used above counts
        // decimal places.
        Assert.Equal(expected, measured, 0.01f);
    }
}
