using Deeplight.Engine.UI;
using Deeplight.Game.Scripts.UI;
using ColorPalette = Deeplight.Game.Scripts.Managers.ColorSetter.ColorPaletteManager.ColorPalette;

namespace Deeplight.Game.Content.UI;

/// <summary>The game's widgets as the designer styles them: cards, labels and buttons in palette colours.</summary>
public static class UiKit
{
    public static GameObject Canvas(string name, int sortingOrder = UiStyle.ScreenCanvasOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return go;
    }

    /// <summary>An empty object placed by the given rectangle setup (a group or a panel root).</summary>
    public static GameObject Node(Transform parent, string name, Action<RectTransform>? place = null, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r => { r.Stretch(); place?.Invoke(r); });
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A full-screen wash of a palette colour that blocks the pointer.</summary>
    public static Image Dim(Transform parent, string name, Func<ColorPalette, Color> pick, float alpha)
    {
        var go = Node(parent, name);
        var image = go.AddComponent<Image>();
        go.AddComponent<PaletteColor>(p => { p.pick = pick; p.alpha = alpha; });
        return image;
    }

    /// <summary>A rounded card with a thin outline.</summary>
    public static GameObject Card(Transform parent, string name, Vector2 size, Vector2 offset = default, float alpha = 0.96f)
    {
        var go = Node(parent, name, r => r.Center(size, offset));
        go.AddComponent<Image>(i => { i.CornerRadius = UiStyle.CornerRadius; i.OutlineWidth = UiStyle.OutlineWidth; });
        go.AddComponent<PaletteColor>(p =>
        {
            p.pick = c => c.UIBackgroundSecondColor;
            p.alpha = alpha;
            p.outline = c => c.buttonHoverColor;
        });
        return go;
    }

    public static Text Label(Transform parent, string name, string text, float size, Action<RectTransform> place,
        Func<ColorPalette, Color>? pick = null, TextAlign align = TextAlign.Center)
    {
        var go = Node(parent, name, place);
        var label = go.AddComponent<Text>(t =>
        {
            t.Content = text;
            t.FontSize = size;
            t.Alignment = align;
            t.ShadowColor = Palettes.Scenery.textShadowColor;
        });
        if (pick is not null) go.AddComponent<PaletteColor>(p => p.pick = pick);
        return label;
    }

    /// <summary>A rounded, sounding button with a centred caption; <paramref name="onClick"/> is the scene's binding, if any.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, Vector2 offset, Action? onClick,
        float textSize = UiStyle.ButtonTextSize)
    {
        var go = Node(parent, name, r => r.Center(size, offset));
        go.AddComponent<Image>(i =>
        {
            i.CornerRadius = UiStyle.ButtonRadius;
            i.OutlineWidth = UiStyle.OutlineWidth;
            i.OutlineColor = Palettes.Scenery.outlineColor;
        });
        var button = go.AddComponent<Button>();
        go.AddComponent<PaletteButtonTints>();
        go.AddComponent<AudioButton>();
        if (onClick is not null) button.OnClick.AddPersistentListener(onClick);
        Label(go.Transform, "Text", caption, textSize, r => r.Stretch(), c => c.defaultTextColor);
        return button;
    }

    /// <summary>A thin horizontal rule across a parent, at a distance from its top.</summary>
    public static void Rule(Transform parent, string name, float top, float inset = 40f)
    {
        var go = Node(parent, name, r =>
        {
            r.TopRow(UiStyle.OutlineWidth, top);
            r.SizeDelta = new Vector2(-2f * inset, UiStyle.OutlineWidth);
        });
        go.AddComponent<Image>(i => i.RaycastTarget = false);
        go.AddComponent<PaletteColor>(p => { p.pick = c => c.buttonHoverColor; p.alpha = 0.6f; });
    }

    /// <summary>A column of buttons centred on a point, top to bottom.</summary>
    public static void ButtonColumn(Transform parent, Vector2 top, float gap, params (string name, string caption, Action onClick)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, onClick) = buttons[i];
            Button(parent, name, caption, UiStyle.ButtonSize, top + new Vector2(0f, i * (UiStyle.ButtonSize.Y + gap)), onClick);
        }
    }
}
