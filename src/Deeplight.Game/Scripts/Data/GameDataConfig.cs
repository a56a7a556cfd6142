/*
 * Keeps the tuning as two objects: starting values in GameDataConfig and a copy in RuntimeGameData
 * that UpgradeApplier changes. CreateRuntimeCopy fills the copy through its constructor, which
 * calls ResetToOriginal. Percentage upgrades need both, as the step comes from the starting value
 * and lands in the copy.
 */
namespace Deeplight.Game.Scripts.Data;

/// <summary>The game's tuning: timer phase, lens, light and damage ticks. Read, never written, at run time.</summary>
public sealed class GameDataConfig
{
    public string name = "GameDataConfig";

    // Gameplay
    public float start_time = 10f;

    // Lens
    public float maxLensHealth = 1000f;
    public float lensDamageInterval = 0.5f;
    public float lensRefractionIndex = 1.4f;
    public float lensRegeneration = 0f;
    public float lensSize = 1f;
    public int rayCount = 100;
    /// <summary>
    /// A 50 percent spread upgrade adds half of this 20 each time, so the copy goes to 30, then 40.
    /// </summary>
    public float raySpreadAngle = 20f;
    public float rayIntensity = 1f;
    /// <summary>
    /// Not copied to RuntimeGameData; UpgradeApplier divides by it for the regeneration percentage,
    /// so keep it above zero.
    /// </summary>
    public float damageInterval = 0.1f;
    public float passiveRegenCoef = 0.2f;

    public RuntimeGameData CreateRuntimeCopy() => new(this);
}

/// <summary>The game's run-time copy of the first nine tuning values; upgrades change it in place.</summary>
public sealed class RuntimeGameData
{
    public float start_time;
    public float maxLensHealth;
    public float lensDamageInterval;
    public float lensRefractionIndex;
    public float lensRegeneration;
    public float lensSize;
    public int rayCount;
    public float raySpreadAngle;
    public float rayIntensity;

    public RuntimeGameData(GameDataConfig config) => ResetToOriginal(config);

    /// <summary>
    /// Overwrites the upgraded values in place; a field added to both classes must be copied here
    /// too, or it stays 0.
    /// </summary>
    public void ResetToOriginal(GameDataConfig originalConfig)
    {
        start_time = originalConfig.start_time;
        maxLensHealth = originalConfig.maxLensHealth;
        lensDamageInterval = originalConfig.lensDamageInterval;
        lensRefractionIndex = originalConfig.lensRefractionIndex;
        lensRegeneration = originalConfig.lensRegeneration;
        lensSize = originalConfig.lensSize;
        rayCount = originalConfig.rayCount;
        raySpreadAngle = originalConfig.raySpreadAngle;
        rayIntensity = originalConfig.rayIntensity;
    }
}
