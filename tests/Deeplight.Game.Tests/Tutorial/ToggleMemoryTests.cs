/*
 * Checks that the tutorial's hint switch is restored when the scene loads and written when the
 * player changes it. Tests preset the key or click the drawn toggle, then compare the toggle, the
 * hint card and the preference. Where the file itself matters, a second PreferenceStore is opened
 * on the same path, so a value held only in memory would not pass.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Storage;
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.Tutorial;

/// <summary>The tutorial's HINTS toggle, remembered under "TutorialToggleState".</summary>
public class ToggleMemoryTests
{
    private const string Key = "TutorialToggleState";

    /// <summary>
    /// Looked up on each use, so a read after a reload gets the toggle of the current scene and not
    /// one kept from before.
    /// </summary>
    private static Toggle HintsToggle => GameObject.Find("HintsToggle")!.GetComponent<Toggle>()!;

    /// <summary>
    /// Only 1 or a missing key means on; 2 reads as off, so the value is not treated as "anything
    /// but zero".
    /// </summary>
    [Theory]
    // stored value (null: no key), toggle and hint card on after loading
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Loading_RestoresTheToggle_AndItsHintCard_WithoutWritingTheKey(int? stored, bool on)
    {
        using var host = GameTestHost.Create(GameFlow.Frame);
        if (stored is { } value)
        {
            Preferences.SetInt(Key, value);
            Preferences.Save();
        }
        host.LoadScene("Tutorial");
        Assert.Equal(on, HintsToggle.IsOn);
        Assert.Equal(on, host.DrawList.ContainsText(TutorialManager.IntroText));
        var saved = new PreferenceStore(host.Runtime.Preferences.FilePath);
        // With no key stored, loading must not create one, so showing the default stays distinct
        // from a choice the player made.
        Assert.Equal(stored is not null, saved.HasKey(Key));
        if (stored is { } kept) Assert.Equal(kept, saved.GetInt(Key));
    }

    [Fact]
    public void ClickingTheToggle_StoresItsStateAtOnce_AndTheNextLoadRestoresIt()
    {
        using var flow = new GameFlow("Menu");
        GameSceneManagerWrapper.Instance!.StartTutorial();
        flow.Step();
        flow.ClickDrawn("HintsToggle");
        Assert.False(HintsToggle.IsOn);
        Assert.Equal(0, new PreferenceStore(flow.Host.Runtime.Preferences.FilePath).GetInt(Key, -1));
        Assert.False(flow.Host.DrawList.ContainsText(TutorialManager.IntroText));

        GameSceneManagerWrapper.Instance.ReloadCurrentScene();
        flow.Step();
        Assert.False(HintsToggle.IsOn);
        flow.ClickDrawn("HintsToggle");
        Assert.Equal(1, new PreferenceStore(flow.Host.Runtime.Preferences.FilePath).GetInt(Key, -1));
        Assert.True(flow.Host.DrawList.ContainsText(TutorialManager.IntroText));
    }

    [Fact]
    public void ADisabledSaver_StopsListening()
    {
        using var flow = new GameFlow("Tutorial");
        var saver = GameObject.Find("HintsToggle")!.GetComponent<ToggleSaver>()!;
        saver.Enabled = false;
        // The toggle starts on, so this is a real change that the disabled saver must miss. It
        // also makes the later switch to true a change, which the enabled saver then stores as 1.
        HintsToggle.IsOn = false;
        Assert.False(Preferences.HasKey(Key));
        saver.Enabled = true;
        HintsToggle.IsOn = true;
        Assert.Equal(1, Preferences.GetInt(Key));
    }
}
