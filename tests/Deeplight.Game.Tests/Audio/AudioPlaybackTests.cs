/*
 * Checks the audio manager's playback by type: one source per row of its table, music that
 * replaces other music, effects, one-shots and cross-fades. An AudioRig hosts the service, and two
 * separate clocks drive it: RenderAudio moves playback on and returns the mixed samples, while
 * Step runs the frames on which fades progress. The clips hold a constant level, so the last mixed
 * sample reveals how many voices sound and at what volume.
 */
using Deeplight.Engine.Audio;
using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;
using Deeplight.Game.Scripts.Managers;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Audio;

public class AudioPlaybackTests
{
    /// <summary>Three pieces of music and two effects, each a constant level for 4 seconds.</summary>
    private static AudioRig Rig() => new(AudioRig.ServiceWith(
        (SoundType.GameMusic, AudioRig.Level(0.1f, 4f, "game"), 0.8f),
        (SoundType.MenuMusic, AudioRig.Level(0.1f, 4f, "menu"), 0.6f),
        (SoundType.BossMusic, AudioRig.Level(0.1f, 4f, "boss"), 0.9f),
        (SoundType.EnemyDeath, AudioRig.Level(0.2f, 1f, "death"), 1f),
        (SoundType.ButtonClick, AudioRig.Level(0.2f, 1f, "click"), 1f)));

    [Fact]
    public void Service_MakesOneNamedPersistentSourcePerRow_OnItsBus_MusicLooping()
    {
        using var rig = Rig();
        var m = rig.Service;
        Assert.Equal(["GameMusic", "MenuMusic", "BossMusic", "EnemyDeath", "ButtonClick"], m.sounds.Select(s => s.source!.GameObject.Name));
        Assert.Equal(m.sounds.Count, m.Transform.ChildCount);
        Assert.All(m.sounds, s => Assert.True(s.source!.GetComponentInParent<AudioManager>() == m));
        // Looping and the output bus both follow from the sound type: the three music rows loop on
        // the Music bus, the others play once on theirs.
        Assert.Equal([true, true, true, false, false], m.sounds.Select(s => s.source!.Loop));
        Assert.Equal(["Music", "Music", "Music", "SFX", "UI"], m.sounds.Select(s => s.source!.OutputAudioMixerGroup!.Name));
        Assert.Equal(0.6f, rig.Source(SoundType.MenuMusic).Volume);
        // Creating the sources must not start them.
        Assert.DoesNotContain(m.sounds, s => s.source!.IsPlaying);

        m.PlayMusic(SoundType.MenuMusic);
        rig.Host.RenderAudio(0.5f);
        // The service object persists across the scene change, so its music plays on and Instance
        // still refers to it.
        rig.Host.LoadScene(AudioRig.OtherScene);
        Assert.True(rig.Source(SoundType.MenuMusic).IsPlaying);
        Assert.True(AudioManager.Instance == m);
    }

    [Fact]
    public void PlaySound_HasOneVoicePerType_ASecondRequestRestartsIt()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlaySound(SoundType.EnemyDeath);
        // The effect's clip is 1 second long, so after half a second it is still playing and a
        // restart can be told from a fresh start.
        rig.Host.RenderAudio(0.5f);
        Assert.Equal(0.5f, rig.Source(SoundType.EnemyDeath).Time, 3);

        m.PlaySound(SoundType.EnemyDeath);
        m.PlaySound(SoundType.EnemyDeath);
        // Both requests reuse the one source, which goes back to the beginning.
        Assert.Equal(0f, rig.Source(SoundType.EnemyDeath).Time);
        var mixed = rig.Host.RenderAudio(0.1f);
        // One voice at the row's level (times the effects bus at 0.8), not two on top of each other.
        Assert.Equal(0.2f * 0.8f, mixed[^1], 4);
    }

    [Fact]
    public void PlayMusic_LeavesTheTypeThatPlaysWhereItIs_ButStopsOtherMusicFirst()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlayMusic(SoundType.GameMusic);
        rig.Host.RenderAudio(1f);
        // Asking for the music that already plays is no restart, so the position stays at 1
        // second.
        m.PlayMusic(SoundType.GameMusic);
        Assert.Equal(1f, rig.Source(SoundType.GameMusic).Time, 3);

        // Started to show that the music switch below leaves other effects alone.
        m.PlaySound(SoundType.ButtonClick);
        m.PlayMusic(SoundType.EnemyDeath); // an effects type: music stops, the effect plays
        Assert.False(rig.Source(SoundType.GameMusic).IsPlaying);
        Assert.True(m.IsPlaying(SoundType.EnemyDeath));
        Assert.True(m.IsPlaying(SoundType.ButtonClick));
    }

    [Fact]
    public void MissingRow_WarnsWithTheTypesName_AndTheOtherOperationsFailQuietly()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlaySound(SoundType.PlayerWin);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "Sound PlayerWin not found or not initialized!"));

        // Clears the warning above, so the check below covers the quiet operations alone.
        rig.Host.LogCapture.Clear();
        m.PlayOneShot(SoundType.PlayerWin);
        m.StopSound(SoundType.PlayerWin);
        Assert.False(m.IsPlaying(SoundType.PlayerWin));
        // A type without a row has length 0, so callers get a usable number instead of an
        // exception.
        Assert.Equal(0f, m.GetSoundLength(SoundType.PlayerWin));
        Assert.Empty(rig.Host.LogCapture.Messages(LogLevel.Warning));
        Assert.Equal(4f, m.GetSoundLength(SoundType.GameMusic), 4);
        Assert.Same(rig.Mixer.FindGroup("Music"), m.GetMixerGroupForSound(SoundType.BossMusic));
    }

    [Fact]
    public void TwoRowsOfOneType_BothGetSources_PlaySoundPlaysTheFirst_StopAllSoundsStopsBoth()
    {
        using var rig = new AudioRig(AudioRig.ServiceWith(
            (SoundType.EnemyDeath, AudioRig.Level(0.1f, 1f, "first"), 1f),
            (SoundType.EnemyDeath, AudioRig.Level(0.1f, 1f, "second"), 1f)));
        var m = rig.Service;
        // Sources are taken from the rows themselves, since a lookup by type could not tell these
        // two apart.
        var (first, second) = (m.sounds[0].source!, m.sounds[1].source!);
        m.PlaySound(SoundType.EnemyDeath);
        // Started directly, because PlaySound reaches the first row of a type and would leave this
        // one silent.
        second.Play();
        Assert.True(first.IsPlaying);

        // Pausing, resuming and stopping go through the rows and not through the types, so the
        // second source is covered as well.
        m.PauseAllSounds();
        Assert.False(first.IsPlaying || second.IsPlaying);
        m.ResumeAllSounds();
        Assert.True(first.IsPlaying && second.IsPlaying);

        m.StopAllSounds();
        Assert.False(first.IsPlaying || second.IsPlaying);
    }

    [Fact]
    public void OneShot_OverlapsTheTypesOwnPlayback()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlaySound(SoundType.ButtonClick);
        rig.Host.RenderAudio(0.2f);
        m.PlayOneShot(SoundType.ButtonClick);
        var mixed = rig.Host.RenderAudio(0.1f);
        // The type's own voice and the one-shot sound together: 2 × 0.2 × 0.8 = 0.32.
        Assert.Equal(2 * 0.2f * 0.8f, mixed[^1], 4);
        // The own playback was not restarted: 0.2 s before the one-shot and 0.1 s after it make
        // 0.3.
        Assert.Equal(0.3f, rig.Source(SoundType.ButtonClick).Time, 3);
    }

    [Fact]
    public void MusicBusNotNamedExactlyMusic_LoopsNothing()
    {
        using var rig = new AudioRig(() =>
        {
            var mixer = new AudioMixer();
            var go = new GameObject("AudioManager");
            go.AddComponent<AudioManager>(m =>
            {
                m.audioMixer = mixer;
                // The bus name is compared with its case, so "music" does not mark its sounds as
                // looping, although the type is a music type.
                m.musicMixerGroup = mixer.AddGroup("music");
                m.sounds = [new AudioManager.Sound { type = SoundType.GameMusic, clip = AudioRig.Level(0.1f, 1f) }];
            });
            return go;
        });
        Assert.False(rig.Source(SoundType.GameMusic).Loop);
    }

    [Fact]
    public void LaterDuplicate_DestroysItself_AndTheFirstServicesMusicPlaysOn()
    {
        using var rig = Rig();
        var first = rig.Service;
        first.PlayMusic(SoundType.MenuMusic);
        // ServiceWith returns a builder, so the second pair of parentheses creates the duplicate
        // at once, outside a scene load.
        var duplicate = AudioRig.ServiceWith((SoundType.MenuMusic, AudioRig.Level(0.1f, 1f), 1f))().GetComponent<AudioManager>()!;
        // The duplicate gives way before it makes any sources for its rows.
        Assert.Equal(0, duplicate.Transform.ChildCount);

        EventBus.TriggerMenuOpen(true); // heard by both; the duplicate, on its way out, has nothing to report
        Assert.False(rig.Host.LogCapture.Contains(LogLevel.Warning, "Sound MenuMusic not found or not initialized!"));
        // Destruction takes effect with the next frame. The local variable still holds the object
        // afterwards, so the check below relies on the engine's own == treating a destroyed object
        // as null.
        rig.Host.Step();
        Assert.True(duplicate == null);
        Assert.True(AudioManager.Instance == first);
        Assert.True(first.IsPlaying(SoundType.MenuMusic));

        rig.Host.LogCapture.Clear();
        // After the destruction the event must still pass without a warning from a handler left
        // behind.
        EventBus.TriggerMenuOpen(true);
        Assert.Empty(rig.Host.LogCapture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void CrossFade_OfZeroLength_SwitchesAtOnce_AndTheOldMusicKeepsItsRowVolume()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlayMusic(SoundType.MenuMusic);
        m.CrossFadeMusic(SoundType.BossMusic, 0f);

        // Checked without a step in between, because a fade of zero length finishes inside the
        // call.
        Assert.False(rig.Source(SoundType.MenuMusic).IsPlaying);
        // The stopped music is back at its row volume, so a later PlayMusic does not start it
        // silent.
        Assert.Equal(0.6f, rig.Source(SoundType.MenuMusic).Volume);
        Assert.True(rig.Source(SoundType.BossMusic).IsPlaying);
        Assert.Equal(0.9f, rig.Source(SoundType.BossMusic).Volume);
    }

    [Fact]
    public void CrossFade_FadesOverScaledTime_StandsStillAtTimeScaleZero_AndRestoresRowVolumes()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlayMusic(SoundType.MenuMusic);

        Time.TimeScale = 0f;
        rig.Host.Step();
        m.CrossFadeMusic(SoundType.GameMusic, 1f);
        // With scaled time at a standstill the new music has started but stays at volume 0, and
        // the old keeps its full 0.6.
        rig.Host.Step(30);
        Assert.True(rig.Source(SoundType.GameMusic).IsPlaying);
        Assert.Equal(0f, rig.Source(SoundType.GameMusic).Volume);
        Assert.Equal(0.6f, rig.Source(SoundType.MenuMusic).Volume);

        Time.TimeScale = 1f;
        rig.Host.Step(30);
        // Part way through, the new music is on its way up to 0.8 and the old has dropped to no
        // more than half of its 0.6; both are playing.
        Assert.InRange(rig.Source(SoundType.GameMusic).Volume, 0.3f, 0.5f);
        Assert.InRange(rig.Source(SoundType.MenuMusic).Volume, 0f, 0.3f);
        Assert.True(rig.Source(SoundType.MenuMusic).IsPlaying);

        // Enough further frames to finish the fade: the old music stops, and its volume returns to
        // 0.6 for the next use.
        rig.Host.Step(40);
        Assert.False(rig.Source(SoundType.MenuMusic).IsPlaying);
        Assert.Equal(0.6f, rig.Source(SoundType.MenuMusic).Volume);
        Assert.Equal(0.8f, rig.Source(SoundType.GameMusic).Volume);
    }

    [Fact]
    public void CrossFade_ToTheMusicThatPlays_OrToAMissingRow_ChangesNothing()
    {
        using var rig = Rig();
        var m = rig.Service;
        m.PlayMusic(SoundType.GameMusic);
        rig.Host.RenderAudio(1f);

        // Both a timed and an immediate fade to the current music are tried, since they could fail
        // differently: one by dipping the volume, the other by restarting the clip.
        m.CrossFadeMusic(SoundType.GameMusic, 0.5f);
        m.CrossFadeMusic(SoundType.GameMusic, 0f);
        m.CrossFadeMusic(SoundType.PlayerWin, 0.5f);
        // Twice the 0.5 s fade length, so a fade started by mistake would have run its course and
        // shown in the checks below.
        rig.Host.StepSeconds(1f);

        var game = rig.Source(SoundType.GameMusic);
        Assert.True(game.IsPlaying);
        Assert.Equal(0.8f, game.Volume);
        // Stepping frames does not move playback on; RenderAudio does, so the position is still
        // the 1 second rendered above.
        Assert.Equal(1f, game.Time, 3);
    }
}
