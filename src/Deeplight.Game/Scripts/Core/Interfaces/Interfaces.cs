/*
 * Declares three contracts: a game session that ends with a star count, a running score, and a
 * spawner that can be started, stopped and emptied.
 */
namespace Deeplight.Game.Scripts.Core.Interfaces;

public interface IGameState
{
    bool IsActive { get; }
    int CurrentScore { get; }
    void StartGame();
    void EndGame(int stars);
    void RestartGame();
}

public interface IScoreSystem
{
    int CurrentScore { get; }
    void AddScore(int points);
    void ResetScore();
}

public interface ISpawner
{
    bool IsSpawning { get; }
    void StartSpawning();
    void StopSpawning();
    void ClearAll();
}
