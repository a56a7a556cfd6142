using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Hosting;
using Deeplight.Engine.UI;
using Deeplight.Game.Content;
using Deeplight.Game.Content.Audio;
using Deeplight.Game.Content.UI;
using Deeplight.Game.Content.Upgrades;
using Deeplight.Game.Scripts.Data;
using Deeplight.Game.Scripts.Enemy;
using Deeplight.Game.Scripts.Managers;
using Deeplight.Game.Scripts.Managers.ColorSetter;
using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Tests.Upgrades;

/// <summary>
/// The state holder with its own tuning asset, the palette, and the upgrade offer built as the
/// game builds it on a card of its own, with the raises of the two upgrade events recorded.
/// </summary>
internal sealed class UpgradeFixture : IDisposable
{
    public readonly TestHost Host = GameTestHost.Create(0.1f);
    public readonly GameDataConfig Asset;
    public readonly UpgradeApplier Applier;
    public readonly UpgradePanel Panel;
    public readonly List<string> Raised = [];

    public UpgradeFixture(UpgradeWeightPair[]? upgrades = null, Action<GameDataConfig>? tune = null, bool start = true)
    {
        Asset = new GameDataConfig();
        tune?.Invoke(Asset);
        new GameObject("GameManager").AddComponent<GameManager>(m => m.originalConfig = Asset);
        new GameObject("ColorPaletteManager").AddComponent<ColorPaletteManager>(m => m.palettes = [Palettes.Abyss()]);
        AudioContent.CreateAudioService();
        var canvas = UiKit.Canvas("Canvas");
        var card = UiKit.Card(canvas.Transform, "Card", new Vector2(1560f, 860f));
        var offers = UiKit.Node(card.Transform, "Offers", r => r.Stretch(60f, 270f, 60f, 60f));
        Applier = UpgradeContent.CreatePanel(card, offers.Transform, upgrades ?? []);
        Panel = card.GetComponent<UpgradePanel>()!;
        Applier.LeechSpawner = Spawner("LeechSpawner");
        Applier.PuffishSpawner = Spawner("PuffishSpawner");
        Applier.TorpedaSpawner = Spawner("TorpedaSpawner");
        Applier.submarineManager = new GameObject("SubmarineManager").AddComponent<SubmarineManager>(m => m.submarineConfig = new EnemyDataConfig { scoreValue = 10 });
        EventBus.OnDeleteConfig += DeleteConfig;
        EventBus.OnProgressSelected += ProgressSelected;
        if (start) Host.Step();
    }

    public RuntimeGameData Config => GameManager.Instance!.config!;

    private static EnemySpawner Spawner(string name)
        => new GameObject(name).AddComponent<EnemySpawner>(s => s.originalConfig = new EnemyDataConfig { scoreValue = 10 });

    /// <summary>The run-time scores of the leech, puffer fish and torpedo spawners and of the boss.</summary>
    public int[] Scores =>
    [
        Applier.LeechSpawner!.config!.scoreValue, Applier.PuffishSpawner!.config!.scoreValue,
        Applier.TorpedaSpawner!.config!.scoreValue, Applier.submarineManager!.RuntimeConfig!.scoreValue,
    ];

    private void DeleteConfig(string name) => Raised.Add($"DeleteConfig {name}");

    private void ProgressSelected() => Raised.Add("ProgressSelected");

    public static UpgradeConfig Upgrade(UpgradeType type, float value, string name = "", string description = "%")
        => new() { upgradeName = name == "" ? type.ToString() : name, description = description, type = type, value = value };

    public static UpgradeWeightPair Pair(UpgradeConfig? upgrade, int stage = 0) => new() { upgrade = upgrade, stage = stage };

    /// <summary>The pool's upgrade names, in pool order.</summary>
    public string[] Pool => Panel.AvailableUpgrades.Select(u => u.upgradeName).ToArray();

    /// <summary>The names on the toggles of the current offer, in offer order (the first line of each label).</summary>
    public string[] Offered => Panel.CurrentToggles.Select(t => Label(t).Split('\n')[0]).ToArray();

    public static string Label(Toggle toggle) => toggle.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    /// <summary>A boss phase ends: the offer is drawn, and the frame runs so last offer's toggles go.</summary>
    public void BossEnd()
    {
        EventBus.TriggerBossEnd();
        Host.Step();
    }

    public void ClickRect(GameObject target) => ClickAt(target.GetComponent<RectTransform>()!.ScreenRect.Center);

    public void ClickAt(Vector2 screen)
    {
        Host.PointerMove(screen);
        Host.Step();
        Host.Click(screen);
        Host.Step(2);
    }

    public void Dispose()
    {
        EventBus.OnDeleteConfig -= DeleteConfig;
        EventBus.OnProgressSelected -= ProgressSelected;
        Host.Dispose();
    }
}
