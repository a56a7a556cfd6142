namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// The part of an enemy's animation controller the enemy model uses: the "Die" trigger and the
/// length of the state layer 0 is playing, which sets how long the death waits.
/// </summary>
public interface IEnemyAnimator
{
    void SetTrigger(string name);

    float CurrentStateLength { get; }
}
