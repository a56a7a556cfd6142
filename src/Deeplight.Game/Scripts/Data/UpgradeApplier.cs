using Deeplight.Game.Scripts.Enemy;

namespace Deeplight.Game.Scripts.Data;

/// <summary>
/// Carries out the upgrade the player picks after a boss: it changes the game's run-time tuning
/// (or a spawner's or the boss manager's score), announces an upgrade that reached its cap, and
/// raises <c>OnProgressSelected</c>, on which the game resumes and everything re-reads its tuning.
/// Percentage upgrades add a share of the designer's starting value, so repeats add equal steps.
/// </summary>
public sealed class UpgradeApplier : Component
{
    public const string SpreadUpgradeName = "Spread";
    public const string LensSizeUpgradeName = "Lens size";

    private const float SpreadCap = 90f;
    private const float LensSizeCap = 16f;

    private RuntimeGameData? gameConfig;
    private GameDataConfig? originalConfig;
    public EnemySpawner? LeechSpawner;
    public EnemySpawner? PuffishSpawner;
    public EnemySpawner? TorpedaSpawner;
    public SubmarineManager? submarineManager;

    protected override void Start() => TakeConfigs();

    private void TakeConfigs()
    {
        originalConfig = GameManager.Instance!.originalConfig;
        gameConfig = GameManager.Instance.config;
    }

    public void ApplyUpgrade(UpgradeConfig upgrade)
    {
        if (gameConfig is null) return;
        var asset = originalConfig!;
        float p = upgrade.value * 0.01f;
        switch (upgrade.type)
        {
            case UpgradeType.LightDamage:
                float n = p * asset.rayCount;
                gameConfig.rayCount += (int)(n + n);
                gameConfig.rayIntensity += p * asset.rayIntensity;
                break;
            case UpgradeType.LightSpreadAngle:
                gameConfig.raySpreadAngle += p * asset.raySpreadAngle;
                if (gameConfig.raySpreadAngle >= SpreadCap) EventBus.TriggerDeleteConfig(SpreadUpgradeName);
                break;
            case UpgradeType.LensHealth:
                gameConfig.maxLensHealth += p * asset.maxLensHealth;
                break;
            case UpgradeType.LensRefraction:
                gameConfig.lensRefractionIndex += upgrade.value;
                break;
            case UpgradeType.PuffuerScore:
                PuffishSpawner!.AddScore((int)upgrade.value);
                break;
            case UpgradeType.LeechScore:
                LeechSpawner!.AddScore((int)upgrade.value);
                break;
            case UpgradeType.TorpedaScore:
                TorpedaSpawner!.AddScore((int)upgrade.value);
                break;
            case UpgradeType.SubmarineScore:
                submarineManager!.AddScore((int)upgrade.value);
                break;
            case UpgradeType.LensRegeneration:
                gameConfig.lensRegeneration += upgrade.value;
                break;
            case UpgradeType.LensSize:
                gameConfig.lensSize += upgrade.value;
                if (gameConfig.lensSize >= LensSizeCap) EventBus.TriggerDeleteConfig(LensSizeUpgradeName);
                break;
        }
        EventBus.TriggerProgressSelected();
    }

    /// <summary>What the upgrade adds, in percent of what the player has now, rounded for a label.</summary>
    public float GetUpgradeValuePerccentage(UpgradeConfig upgrade)
    {
        if (gameConfig is null) TakeConfigs();
        var asset = originalConfig!;
        var current = gameConfig!;
        float p = upgrade.value * 0.01f;
        float r = upgrade.type switch
        {
            UpgradeType.LightDamage => p * asset.rayCount * 2f / current.rayCount + p * asset.rayIntensity / current.rayIntensity,
            UpgradeType.LightSpreadAngle => p * asset.raySpreadAngle / current.raySpreadAngle,
            UpgradeType.LensHealth => p * asset.maxLensHealth / current.maxLensHealth,
            UpgradeType.LensRegeneration => upgrade.value / (current.maxLensHealth * asset.damageInterval),
            UpgradeType.LensSize => upgrade.value / current.lensSize,
            _ => 0f,
        };
        if (r > 0.15f) return 5f * MathF.Floor(20f * r);
        if (r > 0.02f) return (int)(100f * r);
        return MathF.Floor(1000f * r) / 10f;
    }
}
