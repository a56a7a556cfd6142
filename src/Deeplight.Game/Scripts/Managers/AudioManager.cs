/*
 * Turns sound types into playing sources: Awake maps types to mixer buses, then gives each row of
 * the sound table a child object with its own source, and calls about a single sound use the first
 * row of that type. Volume setters clamp the value, push all levels to the mixer and save them.
 * Game events arrive through EventBus; most music changes end in PlayMusic, which stops other
 * music before starting its own. Two fields carry music state from one event to the next: whether
 * the game-over music is still awaited, and where the game track was interrupted.
 */
using System.Collections;
using Deeplight.Engine.Audio;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The game's one audio service: a persistent component that owns the sound table, gives every
/// row its own source on the music, effects or interface bus, keeps the four volumes (applied
/// to the mixer in decibels and remembered), and lets the music follow the game's events.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }

    // Audio Mixer
    public AudioMixer? audioMixer;

    // Mixer Groups
    public AudioMixerGroup? masterMixerGroup;
    public AudioMixerGroup? musicMixerGroup;
    public AudioMixerGroup? sfxMixerGroup;
    public AudioMixerGroup? uiMixerGroup;

    /// <summary>
    /// Each of these names serves twice, as the mixer's exposed parameter and as the key in
    /// Preferences, so renaming one also loses the volume a player has saved under it.
    /// </summary>
    public const string MASTER_VOLUME_PARAM = "MasterVolume";
    public const string MUSIC_VOLUME_PARAM = "MusicVolume";
    public const string SFX_VOLUME_PARAM = "SFXVolume";
    public const string UI_VOLUME_PARAM = "UIVolume";

    /// <summary>
    /// Set at game over and read when the death sound's wait ends; a new game or a boss fight
    /// clears it in between, which cancels the menu music that was due.
    /// </summary>
    private bool isGameOverMusicPending;
    /// <summary>
    /// Position in the game track when the boss music replaced it. A game start sets it back to 0,
    /// so a new run does not inherit the last run's position.
    /// </summary>
    private float gameMusicPausedTime;

    public List<Sound> sounds = [];

    // Global Settings (0 to 1)
    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float sfxVolume = 1f;
    public float uiVolume = 1f;

    /// <summary>
    /// Decides both where a row's source is routed and which rows the stop-all calls for music and
    /// effects reach. A value may be null when the bus was not assigned.
    /// </summary>
    private readonly Dictionary<SoundType, AudioMixerGroup?> soundTypeToMixerGroup = [];

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            ProcessState.Register(ResetInstance);
            DontDestroyOnLoad(GameObject);
            // The mapping must be filled before the sources are made, because each source takes
            // its output bus from it as it is created.
            InitializeSoundTypeMapping();
            InitializeAudioSources();
        }
        else
        {
            Destroy(GameObject);
        }

        SubscribeDependencies();
        LoadAudioSettings();
    }

    protected override void Start()
    {
        UpdateAllVolumes();
        LoadAudioSettings();
    }

    /// <summary>
    /// EventBus is static and outlives this component, so without this its handlers would still be
    /// called after the object is gone.
    /// </summary>
    protected override void OnDestroy() => UnsubscribeDependencies();

    /// <summary>Forgets the service (tests start each run without one).</summary>
    internal static void ResetInstance() => Instance = null;

    private void InitializeSoundTypeMapping()
    {
        soundTypeToMixerGroup[SoundType.GameMusic] = musicMixerGroup;
        soundTypeToMixerGroup[SoundType.MenuMusic] = musicMixerGroup;
        soundTypeToMixerGroup[SoundType.BossMusic] = musicMixerGroup;

        soundTypeToMixerGroup[SoundType.PlayerDeath] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.PlayerHit] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.EnemyAttack] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.EnemyDeath] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.PlayerWin] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.GameRestart] = sfxMixerGroup;

        soundTypeToMixerGroup[SoundType.ButtonClick] = uiMixerGroup;
        soundTypeToMixerGroup[SoundType.ButtonHover] = uiMixerGroup;
        soundTypeToMixerGroup[SoundType.MenuOpen] = uiMixerGroup;
        soundTypeToMixerGroup[SoundType.MenuClose] = uiMixerGroup;

        soundTypeToMixerGroup[SoundType.FishHit] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.TorpedaDeath] = sfxMixerGroup;
        soundTypeToMixerGroup[SoundType.SubmarineHit] = sfxMixerGroup;
    }

    private void InitializeAudioSources()
    {
        foreach (var sound in sounds)
        {
            var holder = new GameObject(sound.type.ToString(), Transform);
            // Only a type with no entry falls back to the effects bus; a type mapped to an
            // unassigned bus keeps null as its output.
            var output = soundTypeToMixerGroup.TryGetValue(sound.type, out var group) ? group : sfxMixerGroup;
            sound.source = holder.AddComponent<AudioSource>(source =>
            {
                source.Clip = sound.clip;
                source.Volume = sound.volume;
                source.OutputAudioMixerGroup = output;
                // Looping depends on the bus being named exactly "Music", not on the sound type,
                // so renaming that bus would make the tracks play once and end.
                if (output is not null && output.Name == "Music") source.Loop = true;
            });
        }
    }

    // ---- volumes ----

    private void LoadAudioSettings()
    {
        // The second argument is used while nothing is saved yet, so a first run starts with
        // music, effects and interface at 0.8 rather than the 1 in the field initialisers. Keep
        // these in step with ResetToDefaultSettings.
        masterVolume = Preferences.GetFloat(MASTER_VOLUME_PARAM, 1.0f);
        musicVolume = Preferences.GetFloat(MUSIC_VOLUME_PARAM, 0.8f);
        sfxVolume = Preferences.GetFloat(SFX_VOLUME_PARAM, 0.8f);
        uiVolume = Preferences.GetFloat(UI_VOLUME_PARAM, 0.8f);
        UpdateAllVolumes();
    }

    private void SaveAudioSettings()
    {
        Preferences.SetFloat(MASTER_VOLUME_PARAM, masterVolume);
        Preferences.SetFloat(MUSIC_VOLUME_PARAM, musicVolume);
        Preferences.SetFloat(SFX_VOLUME_PARAM, sfxVolume);
        Preferences.SetFloat(UI_VOLUME_PARAM, uiVolume);
        Preferences.Save();
    }

    private void UpdateAllVolumes()
    {
        UpdateMixerVolume(MASTER_VOLUME_PARAM, masterVolume);
        UpdateMixerVolume(MUSIC_VOLUME_PARAM, musicVolume);
        UpdateMixerVolume(SFX_VOLUME_PARAM, sfxVolume);
        UpdateMixerVolume(UI_VOLUME_PARAM, uiVolume);
    }

    private void UpdateMixerVolume(string parameterName, float volume)
    {
        // Without a mixer the volumes are still kept and saved, but nothing is applied.
        if (audioMixer is not null) audioMixer.SetFloat(parameterName, LinearToDecibels(volume));
    }

    /// <summary>
    /// Converts a 0 to 1 level to decibels: 1 gives 0 dB, 0.8 about -1.9 dB and 0.5 about -6 dB.
    /// The cut-off meets the curve exactly, since 20 * log10(0.0001) is -80, and it keeps 0 away
    /// from the logarithm, which would give minus infinity.
    /// </summary>
    private static float LinearToDecibels(float linear) => linear <= 0.0001f ? -80f : 20f * MathF.Log10(linear);

    public void SetMasterVolume(float volume) => SetVolume(ref masterVolume, volume);

    public void SetMusicVolume(float volume) => SetVolume(ref musicVolume, volume);

    public void SetSFXVolume(float volume) => SetVolume(ref sfxVolume, volume);

    public void SetUIVolume(float volume) => SetVolume(ref uiVolume, volume);

    /// <summary>Any one change applies all four volumes and saves all four.</summary>
    private void SetVolume(ref float field, float volume)
    {
        // Values outside the range are pulled to its ends, so 1.5 is stored as 1 and -0.2 as 0;
        // the field is written before the apply step reads it.
        field = Math.Clamp(volume, 0f, 1f);
        ApplyAndSaveVolumes();
    }

    public void ResetToDefaultSettings()
    {
        masterVolume = 1.0f;
        musicVolume = 0.8f;
        sfxVolume = 0.8f;
        uiVolume = 0.8f;
        ApplyAndSaveVolumes();
    }

    private void ApplyAndSaveVolumes()
    {
        UpdateAllVolumes();
        SaveAudioSettings();
    }

    // ---- playing one type ----

    /// <summary>The first row of the table with this type, or null.</summary>
    private Sound? FindSound(SoundType soundType)
    {
        // A loop, not List.Find: its predicate would close over the type on every sound played.
        foreach (var s in sounds)
            if (s.type == soundType) return s;
        return null;
    }

    /// <summary>The source of the type's row when it has one; each type has a single voice.</summary>
    private AudioSource? SourceOf(SoundType soundType)
    {
        var sound = FindSound(soundType);
        return sound != null && sound.source != null ? sound.source : null;
    }

    public void PlaySound(SoundType soundType)
    {
        var source = SourceOf(soundType);
        if (source != null) source.Play();
        // A later copy of the service hears the events of the frame in which it removes itself;
        // the service that lives on plays the sound, so the copy has nothing to report.
        else if (Instance == this) Log.Warning($"Sound {soundType} not found or not initialized!");
    }

    public void PlayOneShot(SoundType soundType)
    {
        var source = SourceOf(soundType);
        // A source is only found through its row, so the second lookup cannot return null here. A
        // type without a source is skipped silently, unlike in PlaySound, which logs a warning.
        if (source != null) source.PlayOneShot(FindSound(soundType)!.clip);
    }

    public void StopSound(SoundType soundType)
    {
        var source = SourceOf(soundType);
        if (source != null) source.Stop();
    }

    public bool IsPlaying(SoundType soundType)
    {
        var source = SourceOf(soundType);
        return source != null && source.IsPlaying;
    }

    /// <summary>
    /// Gives 0 when the type has no row or its row has no clip, so a wait built on it, as at game
    /// over, simply becomes a wait of 0.
    /// </summary>
    public float GetSoundLength(SoundType soundType)
    {
        var sound = FindSound(soundType);
        return sound != null && sound.clip is not null ? sound.clip.Length : 0f;
    }

    /// <summary>
    /// An unmapped type gives null here, although its source was routed to the effects bus by the
    /// fallback in InitializeAudioSources.
    /// </summary>
    public AudioMixerGroup? GetMixerGroupForSound(SoundType soundType)
        => soundTypeToMixerGroup.TryGetValue(soundType, out var group) ? group : null;

    public void PlayMusic(SoundType musicType)
    {
        // Music that is already playing carries on untouched instead of starting over. A caller
        // that wants a fresh start must call StopAllMusic first, as the game start handler does.
        if (IsPlaying(musicType)) return;
        StopAllMusic();
        PlaySound(musicType);
    }

    // ---- every row ----

    private bool IsRoutedTo(Sound sound, AudioMixerGroup? bus)
        => soundTypeToMixerGroup.TryGetValue(sound.type, out var group) && ReferenceEquals(group, bus);

    public void StopAllMusic() => StopPlaying(s => IsRoutedTo(s, musicMixerGroup));

    public void StopAllSFX() => StopPlaying(s => IsRoutedTo(s, sfxMixerGroup));

    /// <summary>
    /// Takes in rows whose type has no bus entry as well, which the music and effects versions pass
    /// over.
    /// </summary>
    public void StopAllSounds() => StopPlaying(static _ => true);

    private void StopPlaying(Predicate<Sound> which)
    {
        foreach (var sound in sounds)
            if (sound.source != null && sound.source.IsPlaying && which(sound)) sound.source.Stop();
    }

    public void PauseAllSounds()
    {
        foreach (var sound in sounds)
            if (sound.source != null && sound.source.IsPlaying) sound.source.Pause();
    }

    /// <summary>
    /// Pausing keeps no list of what it paused, so this calls UnPause on each source that is not
    /// playing, including those that were stopped or never started.
    /// </summary>
    public void ResumeAllSounds()
    {
        foreach (var sound in sounds)
            if (sound.source != null && !sound.source.IsPlaying) sound.source.UnPause();
    }

    // ---- cross-fade ----

    public void CrossFadeMusic(SoundType newMusicType, float fadeDuration)
        => StartRoutine(CrossFadeMusicCoroutine(newMusicType, fadeDuration));

    private IEnumerator CrossFadeMusicCoroutine(SoundType newMusicType, float fadeDuration)
    {
        // Collected before the new track starts, so the new source cannot end up among those faded
        // out and stopped.
        var oldMusic = sounds.FindAll(s => s.source != null && s.source.IsPlaying && IsRoutedTo(s, musicMixerGroup));
        var newSound = FindSound(newMusicType);
        if (newSound == null || newSound.source == null) yield break;
        var newSource = newSound.source;
        // Fading to the music that already plays would fade it in and then stop it with the old music.
        if (newSource.IsPlaying) yield break;

        newSource.Volume = 0f;
        newSource.Play();
        float elapsed = 0f;
        // A duration of 0 or less skips the loop, and with it the division, so the switch happens
        // at once in the steps below.
        while (elapsed < fadeDuration)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / fadeDuration, 0f, 1f);
            // Each frame scales the old track's present level by 1 - t, so it falls faster than
            // the new one rises. With a fade of 1 second, frames of 0.25 and a start level of 1,
            // the old level goes 0.75, 0.375, about 0.09, 0, while the new one reaches 0.25, 0.5,
            // 0.75 and 1 times its row's volume.
            foreach (var old in oldMusic)
                if (old.source != null) old.source.Volume = old.source.Volume + t * (0f - old.source.Volume);
            newSource.Volume = t * newSound.volume;
            yield return null;
        }

        foreach (var old in oldMusic)
        {
            if (old.source == null) continue;
            old.source.Stop();
            // The source is used again the next time this track plays, so its level must return to
            // the row's value after the fade has brought it down.
            old.source.Volume = old.volume;
        }
        newSource.Volume = newSound.volume;
    }

    // ---- music rules ----

    private void SubscribeDependencies()
    {
        EventBus.OnGameOpen += HandleGameStart;
        EventBus.OnGameOver += HandleGameOver;
        EventBus.OnMenuOpen += HandleMenuOpen;
        EventBus.OnLensDamaged += HadleLensDamaged;
        EventBus.OnTimerEnd += HandleBossFight;
        EventBus.OnProgressSelected += HandleGameContinue;
    }

    private void UnsubscribeDependencies()
    {
        EventBus.OnGameOpen -= HandleGameStart;
        EventBus.OnGameOver -= HandleGameOver;
        EventBus.OnMenuOpen -= HandleMenuOpen;
        EventBus.OnLensDamaged -= HadleLensDamaged;
        EventBus.OnTimerEnd -= HandleBossFight;
        EventBus.OnProgressSelected -= HandleGameContinue;
    }

    private void HandleGameStart()
    {
        // Stopping first gets past the early return in PlayMusic, so game music that is already
        // playing is started again.
        StopAllMusic();
        isGameOverMusicPending = false;
        gameMusicPausedTime = 0f;
        PlayMusic(SoundType.GameMusic);
    }

    private void HandleGameOver()
    {
        StopAllMusic();
        PlaySound(SoundType.PlayerDeath);
        // The flag goes up before the routine starts, and the routine checks it after waiting as
        // long as the death sound lasts.
        isGameOverMusicPending = true;
        StartRoutine(DelayedGameOverMusic(GetSoundLength(SoundType.PlayerDeath), SoundType.MenuMusic));
    }

    private IEnumerator DelayedGameOverMusic(float delay, SoundType music)
    {
        yield return new WaitSeconds(delay);
        if (isGameOverMusicPending)
        {
            PlayMusic(music);
            isGameOverMusicPending = false;
        }
    }

    /// <summary>
    /// Closing the menu asks for the game music; if that track is already playing, PlayMusic leaves
    /// it alone.
    /// </summary>
    private void HandleMenuOpen(bool isMenuOpen) => PlayMusic(isMenuOpen ? SoundType.MenuMusic : SoundType.GameMusic);

    private void HadleLensDamaged() => PlaySound(SoundType.EnemyAttack);

    private void HandleBossFight()
    {
        var gameMusic = SourceOf(SoundType.GameMusic);
        // Must be read before StopAllMusic. If the game track is not playing, the position noted
        // earlier is kept.
        if (gameMusic != null && gameMusic.IsPlaying) gameMusicPausedTime = gameMusic.Time;
        StopAllMusic();
        isGameOverMusicPending = false;
        PlayMusic(SoundType.BossMusic);
    }

    private void HandleGameContinue()
    {
        StopAllMusic();
        var gameMusic = SourceOf(SoundType.GameMusic);
        // Puts the track back where the boss fight cut it off: a track 42 seconds in at that
        // moment has its position set to 42 before it is played again.
        if (gameMusic != null) gameMusic.Time = gameMusicPausedTime;
        PlayMusic(SoundType.GameMusic);
    }

    /// <summary>One row of the sound table.</summary>
    public sealed class Sound
    {
        public SoundType type = SoundType.GameMusic;
        public AudioClip? clip;
        /// <summary>The source's own level, 0 to 1; the buses apply on top of it.</summary>
        public float volume = 1f;
        /// <summary>Made by the service when it is created; not set by the designer.</summary>
        public AudioSource? source;
    }

    /// <summary>
    /// A new member also needs a line in InitializeSoundTypeMapping. Without one its source still
    /// goes to the effects bus, but neither StopAllMusic nor StopAllSFX will stop it.
    /// </summary>
    public enum SoundType
    {
        GameMusic = 0,
        MenuMusic = 1,
        BossMusic = 2,
        PlayerDeath = 3,
        PlayerHit = 4,
        EnemyAttack = 5,
        EnemyDeath = 6,
        ButtonClick = 7,
        ButtonHover = 8,
        MenuOpen = 9,
        MenuClose = 10,
        GameRestart = 11,
        PlayerWin = 12,
        FishHit = 13,
        TorpedaDeath = 14,
        SubmarineHit = 15,
    }
}
