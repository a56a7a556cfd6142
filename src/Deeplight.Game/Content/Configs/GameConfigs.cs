namespace Deeplight.Game.Content.Configs;

/// <summary>The designer's configuration assets. Each call gives the one shared asset.</summary>
public static class GameConfigs
{
    private static GameDataConfig? gameData;

    /// <summary>The game's tuning asset ("GameDataConfig").</summary>
    public static GameDataConfig GameData => gameData ??= new GameDataConfig
    {
        name = "GameDataConfig",
        // A round is this timer plus the boss fight; a long first timer keeps the second round,
        // whose fight the first upgrade shortens most, from being much shorter than the first.
        start_time = 20f,
        // Scaled together with the walkers' and torpedoes' lens damage: the walkers' lens damage also
        // grows by a fixed 1 every 2 s, and against larger values that growth stays a slow ramp late in a game.
        maxLensHealth = 36000f,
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
