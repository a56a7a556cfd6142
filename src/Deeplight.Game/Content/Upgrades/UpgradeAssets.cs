using Deeplight.Game.Scripts.UI;

namespace Deeplight.Game.Content.Upgrades;

/// <summary>
/// The designer's upgrades and the stage (bosses beaten) from which each can be offered. A "%"
/// description makes the label show the gain in percent, an empty one the value itself.
/// </summary>
public static class UpgradeAssets
{
    public static readonly UpgradeConfig MoreLight = Asset("More light", "%", UpgradeType.LightDamage, 30f);
    public static readonly UpgradeConfig Spread = Asset(UpgradeApplier.SpreadUpgradeName, "%", UpgradeType.LightSpreadAngle, 50f);
    public static readonly UpgradeConfig LensHealth = Asset("Lens health", "%", UpgradeType.LensHealth, 60f);
    public static readonly UpgradeConfig LensSize = Asset(UpgradeApplier.LensSizeUpgradeName, "%", UpgradeType.LensSize, 2f);
    public static readonly UpgradeConfig Refraction = Asset("Refraction", "", UpgradeType.LensRefraction, 0.1f);
    public static readonly UpgradeConfig Regeneration = Asset("Regeneration", "%", UpgradeType.LensRegeneration, 300f);
    public static readonly UpgradeConfig LeechScore = Asset("Leech points", "", UpgradeType.LeechScore, 1f);
    public static readonly UpgradeConfig PufferScore = Asset("Puffer fish points", "", UpgradeType.PuffuerScore, 2f);
    public static readonly UpgradeConfig TorpedoScore = Asset("Torpedo points", "", UpgradeType.TorpedaScore, 2f);
    public static readonly UpgradeConfig SubmarineScore = Asset("Submarine points", "", UpgradeType.SubmarineScore, 5f);

    /// <summary>The upgrade panel's list, fresh for each scene (the panel drops capped upgrades from its own copy).</summary>
    public static UpgradeWeightPair[] Offer() =>
    [
        Pair(MoreLight, 0),
        Pair(Spread, 2),
        Pair(LensHealth, 0),
        Pair(LensSize, 2),
        Pair(Refraction, 2),
        Pair(Regeneration, 1),
        Pair(LeechScore, 2),
        Pair(PufferScore, 3),
        Pair(TorpedoScore, 3),
        Pair(SubmarineScore, 4),
    ];

    private static UpgradeConfig Asset(string name, string description, UpgradeType type, float value)
        => new() { upgradeName = name, description = description, type = type, value = value };

    private static UpgradeWeightPair Pair(UpgradeConfig upgrade, int stage) => new() { upgrade = upgrade, stage = stage };
}
