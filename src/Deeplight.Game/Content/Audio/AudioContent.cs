using Deeplight.Engine.Audio;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Content.Audio;

/// <summary>The designer's side of the audio service: its mixer, buses and sound table.</summary>
public static class AudioContent
{
    /// <summary>Each sound with its own level; frequent sounds sit lower so they never tire the ear.</summary>
    internal static readonly (SoundType type, float volume)[] Rows =
    [
        (SoundType.GameMusic, 0.8f),
        (SoundType.MenuMusic, 0.8f),
        (SoundType.BossMusic, 0.8f),
        (SoundType.PlayerDeath, 0.9f),
        (SoundType.PlayerHit, 0.35f),
        (SoundType.EnemyAttack, 0.8f),
        (SoundType.EnemyDeath, 0.7f),
        (SoundType.ButtonClick, 0.6f),
        (SoundType.ButtonHover, 0.4f),
        (SoundType.MenuOpen, 0.6f),
        (SoundType.MenuClose, 0.6f),
        (SoundType.GameRestart, 0.7f),
        (SoundType.PlayerWin, 0.8f),
        (SoundType.FishHit, 0.7f),
        (SoundType.TorpedaDeath, 0.85f),
        (SoundType.SubmarineHit, 0.7f),
    ];

    /// <summary>The persistent audio service "AudioManager" on the engine's mixer, with every sound of the game.</summary>
    public static GameObject CreateAudioService()
    {
        var mixer = Runtime.Current.Audio.Mixer;
        var go = new GameObject("AudioManager");
        go.AddComponent<AudioManager>(m =>
        {
            m.audioMixer = mixer;
            m.masterMixerGroup = mixer.Master;
            m.musicMixerGroup = mixer.FindGroup(AudioMixer.MusicGroupName);
            m.sfxMixerGroup = mixer.FindGroup(AudioMixer.EffectsGroupName);
            m.uiMixerGroup = mixer.FindGroup(AudioMixer.InterfaceGroupName);
            m.sounds = Rows.Select(r => new AudioManager.Sound { type = r.type, clip = GameSounds.Get(r.type), volume = r.volume }).ToList();
        });
        return go;
    }
}
