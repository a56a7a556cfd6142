/*
 * Checks the screens as a player meets them: the countdown and timer, the texts of each scene, and
 * the palette colours on buttons, sliders and images. Most checks read the drawn frame after
 * stepping the flow, not the components. The expected colours come from the same palette the game
 * uses, so they follow a change of its values.
 */
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;
using Deeplight.Engine.UI;
using Deeplight.Game.Content;
using Deeplight.Game.Scripts.Managers.ColorSetter;
using Deeplight.Game.Scripts.UI;
using Deeplight.Game.Tests.Flow;

namespace Deeplight.Game.Tests.UI;

public class ScreensTests
{
    [Fact]
    public void APlayer_ClicksPlay_WatchesTheCountdown_RunsTheTimerToSubTime_AndPausesWithEscape()
    {
        using var flow = new GameFlow("Menu");
        flow.ClickDrawn("PlayButton");
        var seen = new List<string>();
        // The countdown and timer texts go into one list in the order they appear. A text is added
        // only when it differs from the last one, so "3..." is listed once however many frames it
        // stays.
        for (int i = 0; i < 40 + GameFlow.FirstPhaseFrames + 20; i++) // the countdown, the first phase, a little of the boss phase
        {
            flow.Step();
            foreach (var name in new[] { "Countdown", "Timer" })
                if (flow.TextOf(name) is { } text && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
        }
        Assert.Equal(["3...", "2...", "1...", "SURVIVE!"], seen.Take(4));
        // The first phase opens with its full length on the clock, and the next text is one second
        // less.
        Assert.Equal([GameTimer.FormatTime(GameFlow.FirstPhase), GameTimer.FormatTime(GameFlow.FirstPhase - 1f)], seen.Skip(4).Take(2));
        Assert.Equal("SUB TIME", seen[^1]);

        flow.Tap(Key.Escape);
        Assert.True(flow.Host.DrawList.ContainsText("PAUSED"));
        // The second press resumes the game: time runs at full scale and the timer still shows the
        // boss phase.
        flow.Tap(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("SUB TIME", flow.TextOf("Timer"));
    }

    [Theory]
    [InlineData("Menu", new[] { "PLAY", "TUTORIAL", "LEADERBOARD", "EXIT" })]
    [InlineData("Game", new[] { "3..." })]
    [InlineData("Tutorial", new[] { "3..." })]
    [InlineData("Leaderboard", new[] { "LEADERBOARD", "MENU" })]
    public void EachScene_ShowsItsScreen_WithoutTheOldSceneCaption(string scene, string[] texts)
    {
        using var flow = new GameFlow(scene);
        flow.Step();
        foreach (var t in texts) Assert.True(flow.Host.DrawList.ContainsText(t), t);
        // The match has to respect case, since the leaderboard screen shows "LEADERBOARD" while
        // the scene is called "Leaderboard".
        Assert.False(flow.Host.DrawList.ContainsText(scene));
    }

    [Fact]
    public void Buttons_TakeThePaletteTints_AndTheStartPanelTintsItsControlHints()
    {
        using var flow = new GameFlow("Game");
        var palette = Palettes.Abyss();
        var capDrawn = flow.Host.DrawList.Commands.ToArray().First(c => c.Owner?.Name == "Key A" && c.Kind == DrawKind.Rect);
        Assert.Equal(palette.leaderbboard2PlaceColor, capDrawn.Color);

        flow.Host.LoadScene("Menu");
        flow.Step();
        var play = flow.Host.DrawList.Commands.ToArray().First(c => c.Owner?.Name == "PlayButton" && c.Kind == DrawKind.Rect);
        Assert.Equal(palette.buttonDefaultColor, play.Color);
        flow.Host.PointerMove(play.Rect.Center);
        // The pointer rests for 0.3 seconds before the colour is compared exactly. The command
        // must then be looked up again, because the earlier one still describes the old frame.
        flow.Host.StepSeconds(0.3f);
        play = flow.Host.DrawList.Commands.ToArray().First(c => c.Owner?.Name == "PlayButton" && c.Kind == DrawKind.Rect);
        Assert.Equal(palette.buttonHoverColor, play.Color);
    }

    [Fact]
    public void ColorSetters_ApplyThePalette_ToSlidersAndImages()
    {
        using var flow = new GameFlow("Menu");
        var palette = ColorPaletteManager.Instance!.CurrentPalette!;
        // Five different reds, so a colour that was kept, replaced or copied from the wrong state
        // can be told apart.
        Color n = new(0.1f, 0, 0), h = new(0.2f, 0, 0), p = new(0.3f, 0, 0), s = new(0.4f, 0, 0), d = new(0.5f, 0, 0);
        var go = new GameObject("Volume");
        var slider = go.AddComponent<Slider>(x => x.Colors = new ColorBlock
        {
            NormalColor = n,
            HighlightedColor = h,
            PressedColor = p,
            SelectedColor = s,
            DisabledColor = d,
            ColorMultiplier = 1.5f,
            FadeDuration = 0.3f,
        });
        var fill = new GameObject("Fill", go.Transform).AddComponent<Image>();
        var setter = go.AddComponent<MusicliderColorSetter>(x => x.fillImage = fill);
        var backdrop = new GameObject("Backdrop").AddComponent<Image>();
        backdrop.GameObject.AddComponent<MainColorSetter>();
        // The setters get a frame to run before their colours are read.
        flow.Step();

        // Only two entries change: normal takes the button's default colour and pressed takes its
        // hover colour. The other colours, the multiplier and the fade stay as set above, so the
        // setter must edit the block and not build a new one.
        Assert.Equal(new ColorBlock
        {
            NormalColor = palette.buttonDefaultColor,
            HighlightedColor = h,
            PressedColor = palette.buttonHoverColor,
            SelectedColor = s,
            DisabledColor = d,
            ColorMultiplier = 1.5f,
            FadeDuration = 0.3f,
        }, slider.Colors);
        Assert.Equal(palette.musicSlid3erColor, fill.Color);
        Assert.Equal(palette.backgroundColor, backdrop.Color);

        // White marks the fill, so a null palette that still wrote a colour would show.
        fill.Color = Color.White;
        setter.SetSliderColor(null);
        Assert.Equal(Color.White, fill.Color);
    }
}
