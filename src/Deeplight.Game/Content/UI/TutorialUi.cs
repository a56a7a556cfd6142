/*
 * Builds the tutorial's canvas with the hint card, the SKIP button and the HINTS toggle. Create
 * makes the card first, gives its label to a TutorialManager on the canvas, and then passes the
 * card to HintsToggle, whose toggle switches it on and off. The state of the toggle is kept by a
 * ToggleSaver.
 */
using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>
/// The tutorial's own screen under the in-game panels: the hint card along the bottom, a
/// remembered HINTS toggle that shows or hides it, and SKIP, which starts a real game.
/// </summary>
public static class TutorialUi
{
    private static readonly Vector2 CornerButtonSize = new(260f, 84f);
    private static readonly Vector2 ToggleSize = new(230f, 84f);

    public static GameObject Create()
    {
        // One order lower than the screen canvases, so an open pause or game-over panel covers the
        // hints.
        var canvas = UiKit.Canvas("TutorialCanvas", UiStyle.ScreenCanvasOrder - 1);
        var card = UiKit.Card(canvas.Transform, "HintPanel", new Vector2(1180f, 150f), alpha: 0.86f);
        // Moves the card to the bottom edge, where it spans 30 to 180 units above it.
        card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(1180f, 150f), new Vector2(0f, -30f));
        var hint = UiKit.Label(card.Transform, "HintText", "", UiStyle.SmallSize, r => r.Stretch(30f, 10f, 30f, 10f), c => c.defaultTextColor);
        // Lives on the canvas rather than the card, so hiding the hints does not deactivate it.
        canvas.AddComponent<TutorialManager>(t => t.textPanel = hint);

        var skip = UiKit.Button(canvas.Transform, "SkipButton", "SKIP", CornerButtonSize, Vector2.Zero, null);
        skip.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), CornerButtonSize, new Vector2(-40f, -36f));
        // Relies on UiKit.Button having added an AudioButton.
        skip.GetComponent<AudioButton>()!.isPlayButton = true;

        HintsToggle(canvas.Transform, card);
        return canvas;
    }

    /// <summary>A check box with its caption; on shows the hint card.</summary>
    private static void HintsToggle(Transform parent, GameObject hintPanel)
    {
        var go = UiKit.Node(parent, "HintsToggle", r => r.Place(new Vector2(0f, 1f), ToggleSize, new Vector2(40f, -36f)));
        go.AddComponent<Image>(i => { i.CornerRadius = UiStyle.ButtonRadius; i.OutlineWidth = UiStyle.OutlineWidth; i.OutlineColor = Palettes.Scenery.outlineColor; });
        var box = UiKit.Node(go.Transform, "Box", r => r.Place(new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(24f, 0f)));
        // The box, like the mark inside it, lets pointer hits through to the toggle's own image.
        box.AddComponent<Image>(i => { i.CornerRadius = 8f; i.OutlineWidth = UiStyle.OutlineWidth; i.RaycastTarget = false; });
        box.AddComponent<PaletteColor>(p => { p.pick = c => c.UIBackgroundMainColor; p.outline = c => c.defaultTextColor; });
        var check = UiKit.Node(box.Transform, "Checkmark", r => r.Stretch(10f, 10f, 10f, 10f));
        var mark = check.AddComponent<Image>(i => { i.CornerRadius = 4f; i.RaycastTarget = false; });
        check.AddComponent<PaletteColor>(p => p.pick = c => c.ButtonClickColor);
        // The box ends at 24 + 44 = 68, so the caption starts 16 units after it.
        UiKit.Label(go.Transform, "Text", "HINTS", UiStyle.SmallSize, r => r.Stretch(84f, 0f, 16f, 0f), c => c.defaultTextColor, TextAlign.Left);

        // IsOn is set before the listener exists, so this assignment does not touch the card.
        var toggle = go.AddComponent<Toggle>(t => { t.Graphic = mark; t.IsOn = true; });
        // Passes the toggle's new value straight to the card's SetActive.
        toggle.OnValueChanged.AddPersistentListener(hintPanel.SetActive);
        go.AddComponent<PaletteButtonTints>();
        go.AddComponent<AudioToggle>();
        // Added after the listener, so a value restored through the toggle finds the card already
        // connected.
        go.AddComponent<ToggleSaver>(s => s.myToggle = toggle);
    }
}
