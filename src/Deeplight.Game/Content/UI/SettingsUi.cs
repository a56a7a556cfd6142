using Deeplight.Engine.UI;

namespace Deeplight.Game.Content.UI;

/// <summary>The volume panel: master, music and effects sliders with reset and close.</summary>
public static class SettingsUi
{
    private static readonly Vector2 SliderSize = new(620f, 44f);

    /// <summary>The panel, hidden; a scene control shows it.</summary>
    public static SettingsManager Create(Transform parent)
    {
        var panel = UiKit.Node(parent, "SettingsPanel");
        UiKit.Dim(panel.Transform, "Dim", c => c.UIBackgroundMainColor, 0.78f);
        var card = UiKit.Card(panel.Transform, "Card", new Vector2(1040f, 700f));
        UiKit.Label(card.Transform, "Title", "SETTINGS", UiStyle.HeadingSize,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(900f, 110f), new Vector2(0f, 36f)), c => c.defaultTextColor);
        UiKit.Rule(card.Transform, "Rule", 160f);

        (string name, string caption)[] rows = [("MasterVolumeSlider", "MASTER"), ("MusicVolumeSlider", "MUSIC"), ("SFXVolumeSlider", "EFFECTS")];
        var sliders = new Slider[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float top = 200f + i * 110f;
            UiKit.Label(card.Transform, rows[i].caption + "Label", rows[i].caption, UiStyle.BodySize,
                r => r.Place(Vector2.Zero, new Vector2(280f, 80f), new Vector2(70f, top)), c => c.leaderbboard2PlaceColor, TextAlign.Left);
            sliders[i] = VolumeSlider(card.Transform, rows[i].name, new Vector2(350f, top + 18f));
        }

        var settings = panel.AddComponent<SettingsManager>(s =>
        {
            s.masterVolumeSlider = sliders[0];
            s.musicVolumeSlider = sliders[1];
            s.sfxVolumeSlider = sliders[2];
        });
        var size = new Vector2(400f, UiStyle.ButtonSize.Y);
        UiKit.Button(card.Transform, "ResetButton", "RESET", size, new Vector2(-225f, 250f), settings.ResetToDefaults);
        UiKit.Button(card.Transform, "CloseButton", "CLOSE", size, new Vector2(225f, 250f), settings.CloseSettings);
        panel.SetActive(false);
        return settings;
    }

    /// <summary>A rounded track with a fill from the left and a round handle, coloured by its slider colour setter.</summary>
    private static Slider VolumeSlider(Transform parent, string name, Vector2 topLeft)
    {
        var go = UiKit.Node(parent, name, r => r.Place(Vector2.Zero, SliderSize, topLeft));
        go.AddComponent<Image>(i => i.CornerRadius = SliderSize.Y / 2f);
        var fillArea = UiKit.Node(go.Transform, "Fill Area");
        var fill = UiKit.Node(fillArea.Transform, "Fill").AddComponent<Image>(i => { i.CornerRadius = SliderSize.Y / 2f; i.RaycastTarget = false; });
        // The handle travels inside the track so that at either end it still sits on it.
        var slideArea = UiKit.Node(go.Transform, "Handle Slide Area", r => r.Stretch(SliderSize.Y / 2f, 0f, SliderSize.Y / 2f, 0f));
        var handle = UiKit.Node(slideArea.Transform, "Handle", r => r.Center(new Vector2(56f, 56f)));
        handle.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        handle.AddComponent<PaletteColor>(p => p.pick = c => c.defaultTextColor);
        var slider = go.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.GetComponent<RectTransform>();
            s.HandleRect = handle.GetComponent<RectTransform>();
        });
        // The button tints give the hover and selected states; the slider's own setter then takes its part.
        go.AddComponent<PaletteButtonTints>();
        go.AddComponent<MusicliderColorSetter>(s => s.fillImage = fill);
        return slider;
    }
}
