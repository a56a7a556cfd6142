namespace Deeplight.Game.Content.Configs;

/// <summary>The designer's configuration assets. Each call gives the one shared asset.</summary>
public static class GameConfigs
{
    private static GameDataConfig? gameData;

    /// <summary>The game's tuning asset ("GameDataConfig").</summary>
    public static GameDataConfig GameData => gameData ??= new GameDataConfig
    {
        name = "GameDataConfig",
        start_time = 10f,
        maxLensHealth = 18000f,
        lensDamageInterval = 0.5f,
        lensRefractionIndex = 1.25f,
        lensRegeneration = 0f,
        lensSize = 4f,
        rayCount = 100,
        raySpreadAngle = 20f,
        rayIntensity = 1f,
        damageInterval = 0.1f,
        passiveRegenCoef = 0.2f,
    };
}
