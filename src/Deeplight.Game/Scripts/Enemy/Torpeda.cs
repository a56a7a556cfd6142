/*
 * Steers a torpedo by keeping a unit direction and a speed apart and writing their product to the
 * rigidbody. Initialize picks both at random and launches; UpdateMovement then bends the direction
 * towards targetPosition and raises the speed. The target is the point given to Initialize, so the
 * heading follows that stored value.
 */
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>The torpedo: launched at a random angle to the left, it homes in on the lens, speeds up, and explodes on reaching it.</summary>
public class Torpeda : EnemyDamagedBase
{
    public const float Deg2Rad = 0.017453292f;

    // Enemy Specific Settings
    private float homingStrength = 1f;
    private float acceleration = 5f;
    private Vector2 currentDirection;
    private float currentSpeed;

    public float HomingStrength { get => homingStrength; set => homingStrength = value; }
    public float Acceleration { get => acceleration; set => acceleration = value; }
    internal Vector2 CurrentDirection => currentDirection;
    internal float CurrentSpeed => currentSpeed;

    public override void Initialize(Vector2 targetPosition)
    {
        this.targetPosition = targetPosition;
        hasReachedTarget = false;
        // From 90 to 270 degrees the cosine is zero or negative, so the launch never points right.
        float a = Rng.Range(90f, 270f) * Deg2Rad;
        currentDirection = MathUtil.Normalize(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        currentSpeed = Rng.Range(0.8f * moveSpeed, moveSpeed);
        isAlive = true;
        currentHealth = maxHealth;
        // Comes last because StartMovement reads the direction and speed chosen above.
        StartMovement();
    }

    protected override void StartMovement()
    {
        if (enemyRigidbody != null) enemyRigidbody.LinearVelocity = currentDirection * currentSpeed;
    }

    protected override void UpdateMovement()
    {
        var g = EnemyHeading.Toward(Transform.Position, targetPosition);
        // With strength 1 and a 0.02 s frame, the direction closes 2% of the gap; the clamp stops
        // a long frame overshooting the wanted heading.
        float t = MathUtil.Clamp01(homingStrength * Time.DeltaTime);
        currentDirection = MathUtil.Normalize(currentDirection + (g - currentDirection) * t);
        currentSpeed = MathF.Min(currentSpeed + acceleration * Time.DeltaTime, moveSpeed);
        enemyRigidbody!.LinearVelocity = currentDirection * currentSpeed;
        // A heading straight up gives 90 - 90 = 0, so an unrotated torpedo faces up.
        Transform.Rotation = MathF.Atan2(currentDirection.Y, currentDirection.X) * EnemyHeading.Rad2Deg - 90f;
    }

    protected override void OnEnemyAtLens() => Die();

    protected override void PlayDeathEffect()
    {
        base.PlayDeathEffect();
        AudioManager.Instance!.PlaySound(SoundType.TorpedaDeath);
    }
}
