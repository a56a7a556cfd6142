/*
 * Selects the branch in UpgradeApplier.ApplyUpgrade: the first three add percentage steps, the
 * others plain amounts.
 */
namespace Deeplight.Game.Scripts.Data;

/// <summary>What an upgrade changes.</summary>
public enum UpgradeType
{
    LightDamage = 0,
    LightSpreadAngle = 1,
    LensHealth = 2,
    LensRefraction = 3,
    PuffuerScore = 4,
    LeechScore = 5,
    TorpedaScore = 6,
    SubmarineScore = 7,
    LensRegeneration = 8,
    LensSize = 9,
}
