/*
 * Runs the tutorial for forty seconds and checks that the timer never ends and the game music is
 * not replaced by the boss music.
 */
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Flow;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Tutorial;

public class TutorialNoBossTests
{
    [Fact]
    public void FortySecondsIntoTheTutorial_NoSubTimeAndNoBossMusic_ForNoBossEverComes()
    {
        using var flow = new GameFlow("Tutorial");
        AudioContent.CreateAudioService();
        var timerEnds = 0;
        // Subscribed before the game starts, so an end of the timer at any moment of the run is
        // counted.
        EventBus.OnTimerEnd += () => timerEnds++;
        flow.StartGame();
        EventBus.TriggerGameOpen(); // the game music, as the scene's opening starts it for a service made before the scene
        flow.Host.StepSeconds(40f);

        Assert.Equal(0, timerEnds);
        Assert.False(flow.Host.DrawList.ContainsText("SUB TIME"));
        Assert.False(AudioManager.Instance!.IsPlaying(SoundType.BossMusic));
        Assert.True(AudioManager.Instance.IsPlaying(SoundType.GameMusic));
        Assert.True(GameFlow.Game.IsActive);
    }
}
