namespace Deeplight.Game.Scripts.Enemy;

/// <summary>The sounds the enemy model asks for.</summary>
public enum GameSound
{
    EnemyDeath,
}

/// <summary>
/// Where the enemies' sound requests go: the audio service plugs its player in here. With no
/// player (tests of the model alone) a request is silent.
/// </summary>
public static class GameSounds
{
    public static Action<GameSound>? Player { get; set; }

    public static void Play(GameSound sound) => Player?.Invoke(sound);
}
