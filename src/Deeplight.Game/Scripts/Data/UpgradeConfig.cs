/*
 * Carries one offer, whose value means percent or a plain amount depending on type.
 */
namespace Deeplight.Game.Scripts.Data;

/// <summary>One upgrade offer.</summary>
public sealed class UpgradeConfig
{
    public string upgradeName = "";
    public string description = "";
    public UpgradeType type = UpgradeType.LightDamage;
    public float value;
}
