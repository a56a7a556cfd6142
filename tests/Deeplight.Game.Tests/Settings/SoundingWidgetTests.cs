/*
 * Drives menu and tutorial widgets through simulated pointer input and checks which sounds start,
 * then checks how the palette recolours a button and a toggle. Each test boots its own GameFlow on
 * the Menu scene and steps frames, because a widget's position is read from what was last drawn
 * and pointer moves are stepped before anything is asserted. Sounds are read back through the
 * AudioManager singleton, so that must exist before Playing is called.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.UI;
using Deeplight.Game.Content;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Flow;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Tests.Settings;

public class SoundingWidgetTests
{
    private static bool Playing(SoundType type) => AudioManager.Instance!.IsPlaying(type);

    /// <summary>
    /// Takes the first rectangle drawn for the named object from the current draw list, so a frame
    /// that draws the widget must have run first; First throws if nothing matches.
    /// </summary>
    private static Rect RectOf(GameFlow flow, string name) =>
        flow.Host.DrawList.Commands.ToArray().First(c => c.Owner?.Name == name && c.Kind == DrawKind.Rect).Rect;

    [Theory]
    [InlineData("Menu", "TutorialButton")]
    [InlineData("Tutorial", "HintsToggle")]
    public void AWidget_HoversAndClicksAudibly_OnlyWhileInteractable(string scene, string widget)
    {
        using var flow = new GameFlow("Menu");
        if (scene == "Tutorial") GameSceneManagerWrapper.Instance!.StartTutorial();
        flow.Step();
        var selectable = GameObject.Find(widget)!.GetComponent<Selectable>()!;
        var centre = RectOf(flow, widget).Center;

        // The disabled half runs first: a sound started by the enabled half could still be playing
        // and spoil these silent assertions.
        selectable.Interactable = false;
        flow.Host.PointerMove(centre);
        flow.Step();
        flow.Host.Click(centre);
        flow.Step(2); // the release comes a frame after the press
        Assert.False(Playing(SoundType.ButtonHover));
        Assert.False(Playing(SoundType.ButtonClick));

        // Leaving the widget before enabling it makes the next move a fresh entry, from which the
        // hover sound is expected.
        flow.Host.PointerMove(Vector2.Zero);
        flow.Step();
        selectable.Interactable = true;
        flow.Host.PointerMove(centre);
        flow.Step();
        Assert.True(Playing(SoundType.ButtonHover));
        Assert.False(Playing(SoundType.ButtonClick));
        flow.Host.Click(centre);
        flow.Step(2); // the release comes a frame after the press
        Assert.True(Playing(SoundType.ButtonClick));
    }

    [Fact]
    public void TheTutorialsSkipButton_IsThePlayButton_AndStartsAGame()
    {
        using var flow = new GameFlow("Menu");
        GameSceneManagerWrapper.Instance!.StartTutorial();
        flow.Step();
        // With no persistent listener on the button, the scene change below has to come from some
        // other handler.
        Assert.Equal(0, GameObject.Find("SkipButton")!.GetComponent<Button>()!.OnClick.PersistentListenerCount);
        flow.ClickDrawn("SkipButton");
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Equal("Tutorial", GameSceneManagerWrapper.Instance.GetPreviousSceneName());
        Assert.True(Playing(SoundType.ButtonClick));
    }

    [Fact]
    public void Tints_ComeFromThePalette_KeepingTheScenesOtherValues()
    {
        using var flow = new GameFlow("Menu");
        var palette = Palettes.Abyss();
        Color s = new(0.4f, 0, 0), d = new(0.5f, 0, 0);
        // The selected, disabled, multiplier and fade values are distinctive, so a tint that
        // replaced the whole block would fail the comparison.
        var scene = new ColorBlock { NormalColor = Color.White, HighlightedColor = Color.White, PressedColor = Color.White, SelectedColor = s, DisabledColor = d, ColorMultiplier = 1.5f, FadeDuration = 0.3f };
        var buttonObject = new GameObject("B");
        var button = buttonObject.AddComponent<Button>(b => b.Colors = scene);
        buttonObject.AddComponent<AudioButton>();
        var toggleObject = new GameObject("T");
        var toggle = toggleObject.AddComponent<Toggle>(t => t.Colors = scene);
        toggleObject.AddComponent<AudioToggle>();
        flow.Step();

        var tinted = scene with { NormalColor = palette.buttonDefaultColor, HighlightedColor = palette.buttonHoverColor, PressedColor = palette.ButtonClickColor };
        Assert.Equal(tinted, button.Colors);
        // The toggle also takes the click colour when selected, while the button keeps the scene's
        // 0.4 red.
        Assert.Equal(tinted with { SelectedColor = palette.ButtonClickColor }, toggle.Colors);
    }
}
