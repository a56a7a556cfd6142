/*
 * Checks that the volume panel, the audio service and the preferences file stay in agreement. Most
 * tests open the menu, click through to the panel, change volumes by slider, pointer or service
 * call, and compare all three places. Saving is detected with a marker key set only in memory: it
 * turns up in a freshly opened store only if something has saved since. The last test builds the
 * panel by hand in a scene without an audio service.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Storage;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.Settings;

/// <summary>The volume panel of the menu, opened with its SETTINGS button.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// In the same order as Volumes(), so the saved and live arrays can be compared position by
    /// position.
    /// </summary>
    private static readonly string[] Keys = ["MasterVolume", "MusicVolume", "SFXVolume", "UIVolume"];

    // An unsaved key: it reaches the file only if something saves the store.
    private const string Marker = "UnsavedMarker";

    private static AudioManager Audio => AudioManager.Instance!;

    private static float[] Volumes() => [Audio.masterVolume, Audio.musicVolume, Audio.sfxVolume, Audio.uiVolume];

    /// <summary>
    /// Three values only, since the interface volume has no slider of its own and follows the
    /// effects one.
    /// </summary>
    private static float[] SliderValues(SettingsManager s) => [s.masterVolumeSlider!.Value, s.musicVolumeSlider!.Value, s.sfxVolumeSlider!.Value];

    /// <summary>
    /// Opens a second store on the same file, so it sees what was written to disk and not values
    /// still in memory.
    /// </summary>
    private static PreferenceStore SavedStore(GameFlow flow) => new(flow.Host.Runtime.Preferences.FilePath);

    private static SettingsManager OpenSettings(GameFlow flow)
    {
        flow.ClickDrawn("SettingsButton");
        return EngineObject.FindFirstObjectByType<SettingsManager>()!;
    }

    [Fact]
    public void FirstShow_ShowsTheServiceVolumes_WithoutWritingThemBack()
    {
        using var flow = new GameFlow("Menu");
        Preferences.SetInt(Marker, 1);
        var settings = OpenSettings(flow);
        Assert.Equal([1f, 0.8f, 0.8f], SliderValues(settings));
        Assert.Equal((0f, 1f), (settings.masterVolumeSlider!.MinValue, settings.masterVolumeSlider.MaxValue));
        // Filling the sliders on first show must not count as a change; a save at that point would
        // have carried the marker into the file.
        Assert.False(SavedStore(flow).HasKey(Marker));
    }

    [Fact]
    public void TheEffectsSlider_SetsEffectsAndInterface_AndEveryChangeSavesAllFourKeys()
    {
        using var flow = new GameFlow("Menu");
        var settings = OpenSettings(flow);
        settings.sfxVolumeSlider!.Value = 0.3f;
        settings.musicVolumeSlider!.Value = 0.6f;
        Assert.Equal([1f, 0.6f, 0.3f, 0.3f], Volumes());
        var saved = SavedStore(flow);
        // The fallback of -1 lies outside the 0 to 1 range, so a missing key cannot pass for a
        // saved volume.
        Assert.Equal([1f, 0.6f, 0.3f, 0.3f], Keys.Select(k => saved.GetFloat(k, -1f)));

        // Pressing the middle of the master slider with the pointer.
        flow.ClickDrawn("MasterVolumeSlider");
        // Compared to two decimals because the value comes from a pointer position.
        Assert.Equal(0.5f, Audio.masterVolume, 2);
        Assert.Equal(Audio.masterVolume, SavedStore(flow).GetFloat("MasterVolume", -1f));
    }

    [Fact]
    public void ResetToDefaults_PutsAllFourAtOne_AndSavesNothingWhenTheyAlreadyAre()
    {
        using var flow = new GameFlow("Menu");
        var settings = OpenSettings(flow);
        flow.ClickDrawn("ResetButton");
        Assert.Equal([1f, 1f, 1f, 1f], Volumes());
        Assert.Equal([1f, 1f, 1f, 1f], Keys.Select(k => SavedStore(flow).GetFloat(k, -1f)));

        // All volumes are already 1 here, so this second reset has nothing to change and the
        // marker must stay out of the file.
        Preferences.SetInt(Marker, 1);
        settings.ResetToDefaults();
        Assert.False(SavedStore(flow).HasKey(Marker));
    }

    [Fact]
    public void ShownAgain_AfterChangesElsewhere_PassesTheServiceVolumesBack_AndCloseHidesIt()
    {
        using var flow = new GameFlow("Menu");
        var settings = OpenSettings(flow);
        flow.ClickDrawn("CloseButton");
        Assert.False(settings.GameObject.ActiveSelf);

        Audio.SetMusicVolume(0.4f);
        Audio.SetSFXVolume(0.5f); // the interface volume stays at 0.8
        // Set after both service calls, so only a save caused by reopening the panel can write it.
        Preferences.SetInt(Marker, 1);
        OpenSettings(flow);
        Assert.Equal([1f, 0.4f, 0.5f], SliderValues(settings));
        // Reopening passes the effects slider's 0.5 to both effects and interface, which moves the
        // interface from 0.8 to 0.5.
        Assert.Equal([1f, 0.4f, 0.5f, 0.5f], Volumes());
        Assert.True(SavedStore(flow).HasKey(Marker));
        Assert.Equal(0.5f, SavedStore(flow).GetFloat("UIVolume", -1f));
    }

    [Fact]
    public void WithoutAnAudioService_ItWarnsOnEachLoad_AndSliderChangesDoNothing()
    {
        using var flow = new GameFlow("Leaderboard");
        var go = new GameObject("Settings");
        // Kept inactive while it is put together, so the slider is assigned before activation
        // starts the component.
        go.SetActive(false);
        Slider NewSlider(string name) => new GameObject(name, go.Transform).AddComponent<Slider>(s => s.Value = 0.25f);
        var settings = go.AddComponent<SettingsManager>(s => s.sfxVolumeSlider = NewSlider("SFX"));
        go.SetActive(true);
        flow.Step();
        // Activation and the frame after it give two loads, each with its own warning.
        Assert.Equal(2, flow.Host.LogCapture.Entries.Count(e => e.Message == "AudioManager not found!"));
        Assert.Equal(1f, settings.sfxVolumeSlider!.Value); // initialised, then not loaded
        settings.sfxVolumeSlider.Value = 0.3f;
        // Called directly because no master or interface slider is assigned; without a service the
        // calls must neither throw nor store anything.
        settings.OnMasterVolumeChanged(0.3f);
        settings.OnUIVolumeChanged(0.3f);
        Assert.False(Preferences.HasKey("SFXVolume"));
    }
}
