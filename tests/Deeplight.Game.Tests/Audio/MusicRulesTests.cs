/*
 * Fires EventBus events at the audio service and checks which music plays and from what position.
 * Two clocks matter: RenderAudio moves playback positions on, while Step and StepSeconds advance
 * the game time that the delayed menu music waits for, without moving playback. A test therefore
 * renders to give a track a recognisable position and steps to let the delay expire. The last test
 * loads the Menu scene instead of using a rig and checks the service found there.
 */
using Deeplight.Engine.Timing;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Scripts.Managers;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Audio;

/// <summary>The music following a game's events, on the game's own sound table.</summary>
public class MusicRulesTests
{
    private static readonly SoundType[] Music = [SoundType.GameMusic, SoundType.MenuMusic, SoundType.BossMusic];

    /// <summary>
    /// The clips must be ready before the service is built on them, so the wait comes first.
    /// </summary>
    private static AudioRig Rig()
    {
        Assert.True(GameSounds.WaitUntilReady(TimeSpan.FromSeconds(60)));
        return new AudioRig(AudioContent.CreateAudioService);
    }

    /// <summary>
    /// Keeps the order of Music. Comparing the result with a one-element array also proves that the
    /// other two tracks are silent.
    /// </summary>
    private static SoundType[] PlayingMusic(AudioRig rig) => Music.Where(rig.Service.IsPlaying).ToArray();

    [Fact]
    public void OneGame_FromMenuThroughBossAndUpgradeToGameOver()
    {
        using var rig = Rig();
        var host = rig.Host;

        EventBus.TriggerMenuOpen(true);
        Assert.Equal([SoundType.MenuMusic], PlayingMusic(rig));

        EventBus.TriggerMenuOpen(false);
        Assert.Equal([SoundType.GameMusic], PlayingMusic(rig));
        // Moves the game music off zero, so that the position of 0 after the game opens can only
        // come from a restart.
        host.RenderAudio(1f);

        // The game scene opens: game music from the start.
        EventBus.TriggerGameOpen();
        Assert.Equal([SoundType.GameMusic], PlayingMusic(rig));
        Assert.Equal(0f, rig.Source(SoundType.GameMusic).Time);
        host.RenderAudio(2.5f);

        // Timer end: the position is kept and the boss music plays, on through the pause.
        EventBus.TriggerTimerEnd();
        Assert.Equal([SoundType.BossMusic], PlayingMusic(rig));
        // The 60 steps add nothing to the boss track; its position is exactly the 1 s rendered,
        // even with time scaled to zero.
        Time.TimeScale = 0f;
        host.Step(60);
        host.RenderAudio(1f);
        Assert.Equal(1f, rig.Source(SoundType.BossMusic).Time, 3);

        // An upgrade is chosen: the game music goes on from where it was, and again on a second choice.
        EventBus.TriggerProgressSelected();
        Time.TimeScale = 1f;
        Assert.Equal([SoundType.GameMusic], PlayingMusic(rig));
        Assert.Equal(2.5f, rig.Source(SoundType.GameMusic).Time, 3);
        // Plays on to 3.5 s, so finding 2.5 s after the second choice shows a return to the
        // position kept at the timer's end.
        host.RenderAudio(1f);
        EventBus.TriggerProgressSelected();
        Assert.Equal(2.5f, rig.Source(SoundType.GameMusic).Time, 3);

        EventBus.TriggerLensDamaged();
        Assert.True(rig.Service.IsPlaying(SoundType.EnemyAttack));

        // Game over with time standing still: music stops, the death sound plays over the attack sound,
        // and the menu music waits for the death sound's length of scaled time.
        Time.TimeScale = 0f;
        host.Step();
        EventBus.TriggerGameOver();
        Assert.Empty(PlayingMusic(rig));
        Assert.True(rig.Service.IsPlaying(SoundType.PlayerDeath));
        Assert.True(rig.Service.IsPlaying(SoundType.EnemyAttack));
        // Longer than the death sound's 2 s maximum, so a delay counted in unscaled time would
        // have ended by now.
        host.StepSeconds(5f);
        Assert.Empty(PlayingMusic(rig));

        Time.TimeScale = 1f;
        float deathLength = rig.Service.GetSoundLength(SoundType.PlayerDeath);
        Assert.InRange(deathLength, 1.5f, 2f);
        // Brackets the delay: still silent 0.1 s before the death sound's length, playing 0.1 s
        // after it.
        host.StepSeconds(deathLength - 0.1f);
        Assert.Empty(PlayingMusic(rig));
        host.StepSeconds(0.2f);
        Assert.Equal([SoundType.MenuMusic], PlayingMusic(rig));
    }

    [Fact]
    public void MenuEvents_LeaveMusicThatPlaysAlone()
    {
        using var rig = Rig();
        EventBus.TriggerMenuOpen(true);
        // One second of playback tells the cases apart: had the repeated event restarted the
        // track, its position would be 0, not 1.
        rig.Host.RenderAudio(1f);
        EventBus.TriggerMenuOpen(true);
        Assert.Equal(1f, rig.Source(SoundType.MenuMusic).Time, 3);

        EventBus.TriggerMenuOpen(false);
        rig.Host.RenderAudio(1f);
        EventBus.TriggerMenuOpen(false);
        Assert.Equal([SoundType.GameMusic], PlayingMusic(rig));
        Assert.Equal(1f, rig.Source(SoundType.GameMusic).Time, 3);
    }

    [Fact]
    public void MenuOpenedAfterGameOver_StartsTheMenuMusicAtOnce_AndTheDelayedStartOnlyClearsItsFlag()
    {
        using var rig = Rig();
        EventBus.TriggerGameOpen();
        EventBus.TriggerGameOver();
        EventBus.TriggerMenuOpen(true);
        Assert.Equal([SoundType.MenuMusic], PlayingMusic(rig));
        // One second is less than the death sound's length of at least 1.5 s, so the delayed start
        // is still pending here. The 2 s below bring the total to 3 s, past its end, and the
        // position of 1 s shows that the menu music was not restarted.
        rig.Host.StepSeconds(1f);
        rig.Host.RenderAudio(1f);

        rig.Host.StepSeconds(2f);
        Assert.Equal([SoundType.MenuMusic], PlayingMusic(rig));
        Assert.Equal(1f, rig.Source(SoundType.MenuMusic).Time, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NewGameOrBossPhase_BeforeTheDelayedStart_CancelsTheMenuMusic(bool newGame)
    {
        using var rig = Rig();
        EventBus.TriggerGameOpen();
        EventBus.TriggerGameOver();
        if (newGame) EventBus.TriggerGameOpen();
        else EventBus.TriggerTimerEnd();

        // Outlasts the death sound, so a delayed start that had not been cancelled would put the
        // menu music in the result.
        rig.Host.StepSeconds(3f);
        Assert.Equal([newGame ? SoundType.GameMusic : SoundType.BossMusic], PlayingMusic(rig));
    }

    [Fact]
    public void TimerEnd_WhileTheGameMusicIsSilent_KeepsTheEarlierPosition()
    {
        using var rig = Rig();
        EventBus.TriggerGameOpen();
        rig.Host.RenderAudio(2f);
        EventBus.TriggerTimerEnd();
        // If this event stored a position as well, the 2 s kept by the first would be lost and the
        // check below would fail.
        EventBus.TriggerTimerEnd(); // the game music is not playing now
        EventBus.TriggerProgressSelected();
        Assert.Equal(2f, rig.Source(SoundType.GameMusic).Time, 3);
    }

    [Fact]
    public void LensDamage_SeveralTimesInAFrame_GivesOneAttackSound()
    {
        using var rig = Rig();
        EventBus.TriggerLensDamaged();
        // Moves the attack sound to 0.1 s, so the position of 0 below shows that the later hits
        // start it over.
        rig.Host.RenderAudio(0.1f);
        EventBus.TriggerLensDamaged();
        EventBus.TriggerLensDamaged();
        Assert.Equal(0f, rig.Source(SoundType.EnemyAttack).Time);
        Assert.True(rig.Service.IsPlaying(SoundType.EnemyAttack));
    }

    [Fact]
    public void MenuScene_HoldsTheAudioService()
    {
        using var host = GameTestHost.Create();
        host.LoadScene("Menu");
        var service = AudioManager.Instance;
        Assert.True(service != null);
        // The size of the game's sound table; adding or removing a row means changing this number.
        Assert.Equal(16, service!.sounds.Count);
        Assert.All(service.sounds, s => Assert.True(s.source != null && s.clip is not null));
        // Loading the scene again must keep the existing service rather than put a second one in
        // its place.
        host.LoadScene("Menu");
        Assert.True(AudioManager.Instance == service);
    }
}
