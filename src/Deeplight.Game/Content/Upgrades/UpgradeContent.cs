using Deeplight.Engine.UI;
using Deeplight.Game.Content.Enemies;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Scripts;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Content.Upgrades;

/// <summary>The upgrade offer on the progress panel, and the heads-up label of submarines defeated.</summary>
public static class UpgradeContent
{
    private const float ToggleHeight = 120f;
    private const float ToggleSpacing = 15f;
    private const float ApplyBandHeight = 140f;

    /// <summary>One offered upgrade: a card-wide toggle with a round marker and a two-line caption.</summary>
    public static Template ToggleTemplate { get; } = new("UpgradeToggle", BuildToggle);

    /// <summary>
    /// Puts the offer on the progress panel's card: the card is the panel's own object, so closing
    /// the offer takes the whole card off the screen while the game resumes.
    /// </summary>
    public static UpgradeApplier CreatePanel(InGameUi ui, GameEnemies enemies)
    {
        var offers = ui.ProgressContent.Transform;
        var applier = CreatePanel(offers.Parent!.GameObject, offers, UpgradeAssets.Offer());
        applier.LeechSpawner = enemies.LeechSpawner;
        applier.PuffishSpawner = enemies.PuffishSpawner;
        applier.TorpedaSpawner = enemies.TorpedaSpawner;
        applier.submarineManager = enemies.SubmarineManager;
        return applier;
    }

    /// <summary>The applier and the panel on <paramref name="card"/>, the toggles and the apply button in <paramref name="offers"/>.</summary>
    public static UpgradeApplier CreatePanel(GameObject card, Transform offers, UpgradeWeightPair[] upgrades)
    {
        var container = UiKit.Node(offers, "Upgrades", r => r.Stretch(0f, 0f, 0f, ApplyBandHeight));
        container.AddComponent<ToggleGroup>();
        container.AddComponent<VerticalLayoutGroup>(l => l.Spacing = ToggleSpacing);
        var apply = UiKit.Button(offers, "ApplyButton", "APPLY", UiStyle.ButtonSize, Vector2.Zero, onClick: null);
        apply.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), UiStyle.ButtonSize);

        var applier = card.AddComponent<UpgradeApplier>();
        card.AddComponent<UpgradePanel>(p =>
        {
            p.buttonContainer = container.Transform;
            p.toggleTemplate = ToggleTemplate;
            p.allUpgrades = upgrades;
            p.applyButton = apply;
        });
        return applier;
    }

    /// <summary>"Submarines defeated: n" at the top right of the heads-up display, left of the pause button.</summary>
    public static IterationText CreateIterationLabel(Transform hud)
    {
        var label = UiKit.Label(hud, "IterationText", "", UiStyle.BodySize,
            r => r.Place(new Vector2(1f, 0f), new Vector2(620f, 90f), new Vector2(-170f, 30f)), c => c.leaderbboard2PlaceColor, TextAlign.Right);
        return label.GameObject.AddComponent<IterationText>();
    }

    private static GameObject BuildToggle()
    {
        var go = new GameObject("UpgradeToggle");
        go.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, ToggleHeight));
        go.AddComponent<Image>(i =>
        {
            i.CornerRadius = UiStyle.ButtonRadius;
            i.OutlineWidth = UiStyle.OutlineWidth;
            i.OutlineColor = Palettes.Scenery.outlineColor;
        });
        var toggle = go.AddComponent<Toggle>();
        go.AddComponent<PaletteButtonTints>();
        go.AddComponent<AudioToggle>();

        var ring = UiKit.Node(go.Transform, "Ring", r => r.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(40f, 0f)));
        ring.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.OutlineWidth = 4f; i.RaycastTarget = false; });
        ring.AddComponent<PaletteColor>(p => { p.pick = c => c.defaultTextColor; p.alpha = 0f; p.outline = c => c.defaultTextColor; });
        var dot = UiKit.Node(ring.Transform, "Checkmark", r => r.Stretch(13f, 13f, 13f, 13f));
        toggle.Graphic = dot.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        dot.AddComponent<PaletteColor>(p => p.pick = c => c.UIBackgroundMainColor);

        UiKit.Label(go.Transform, "Label", "", UiStyle.BodySize, r => r.Stretch(130f, 6f, 40f, 6f), c => c.defaultTextColor, TextAlign.Left);
        return go;
    }
}
