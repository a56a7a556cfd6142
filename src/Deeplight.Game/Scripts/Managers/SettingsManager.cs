using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Managers;

/// <summary>
/// The volume panel: three sliders that show the audio service's master, music and effects
/// volumes and change them; the effects slider also sets the interface volume. The service
/// applies and saves every change.
/// </summary>
public sealed class SettingsManager : Component
{
    public const string AudioManagerMissing = "AudioManager not found!";

    public enum SoundTestType { Master = 0, Music = 1, SFX = 2, UI = 3 }

    // Slider References
    public Slider? masterVolumeSlider;
    public Slider? musicVolumeSlider;
    public Slider? sfxVolumeSlider;

    protected override void OnEnable() => LoadCurrentSettings();

    protected override void Start()
    {
        InitializeSliders();
        LoadCurrentSettings();
        SubscribeToSliders();
    }

    protected override void OnDestroy() => UnsubscribeFromSliders();

    private IEnumerable<Slider> PresentSliders()
    {
        if (masterVolumeSlider) yield return masterVolumeSlider!;
        if (musicVolumeSlider) yield return musicVolumeSlider!;
        if (sfxVolumeSlider) yield return sfxVolumeSlider!;
    }

    private void InitializeSliders()
    {
        foreach (var slider in PresentSliders())
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.Value = 1f;
        }
    }

    /// <summary>
    /// Shows the service's volumes. Once the listeners are in place, a slider that moves here hands
    /// the service's value straight back, which the service applies and saves again.
    /// </summary>
    private void LoadCurrentSettings()
    {
        var audio = AudioManager.Instance;
        if (audio == null)
        {
            Log.Warning(AudioManagerMissing);
            return;
        }
        if (masterVolumeSlider) masterVolumeSlider!.Value = audio!.masterVolume;
        if (musicVolumeSlider) musicVolumeSlider!.Value = audio!.musicVolume;
        if (sfxVolumeSlider) sfxVolumeSlider!.Value = audio!.sfxVolume;
    }

    private void SubscribeToSliders()
    {
        UnsubscribeFromSliders();
        if (masterVolumeSlider) masterVolumeSlider!.OnValueChanged.AddListener(OnMasterVolumeChanged);
        if (musicVolumeSlider) musicVolumeSlider!.OnValueChanged.AddListener(OnMusicVolumeChanged);
        if (sfxVolumeSlider) sfxVolumeSlider!.OnValueChanged.AddListener(OnSFXVolumeChanged);
    }

    /// <summary>Removes the run-time listeners; the scene's own bindings stay.</summary>
    private void UnsubscribeFromSliders()
    {
        foreach (var slider in PresentSliders()) slider.OnValueChanged.RemoveAllListeners();
    }

    public void OnMasterVolumeChanged(float value)
    {
        if (AudioManager.Instance != null) AudioManager.Instance.SetMasterVolume(value);
    }

    public void OnMusicVolumeChanged(float value)
    {
        if (AudioManager.Instance != null) AudioManager.Instance.SetMusicVolume(value);
    }

    public void OnSFXVolumeChanged(float value)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio!.SetSFXVolume(value);
        audio.SetUIVolume(value);
    }

    public void OnUIVolumeChanged(float value)
    {
        if (AudioManager.Instance != null) AudioManager.Instance.SetUIVolume(value);
    }

    /// <summary>All three sliders to 1; a slider already at 1 tells nobody.</summary>
    public void ResetToDefaults()
    {
        masterVolumeSlider!.Value = 1f;
        musicVolumeSlider!.Value = 1f;
        sfxVolumeSlider!.Value = 1f;
    }

    public void CloseSettings() => GameObject.SetActive(false);

    /// <summary>Whether the player is holding this slider (it is the selected widget).</summary>
    public bool IsSliderBeingDragged(Slider? slider) => slider != null && EventSystem.CurrentSelectedGameObject == slider.GameObject;
}
