using Deeplight.Engine.Physics;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>The jellyfish: rises with a pulsing speed, cannot be hurt, and leaves by the removal zone.</summary>
public class Meduse : EnemyBase
{
    public const string DestroyerTag = "Destroyer";

    private float currentTime;
    private float baseSpeed;

    internal float BaseSpeed => baseSpeed;
    internal float CurrentTime => currentTime;

    // Only the speed factor: the jellyfish keeps its constructor colours and takes no animator.
    protected override void Start() => baseSpeed *= Rng.Range(0.5f, 2f);

    protected override void StartMovement()
    {
        if (baseSpeed == 0f) baseSpeed = moveSpeed;
        if (enemyRigidbody != null) enemyRigidbody.LinearVelocity = new Vector2(0f, baseSpeed);
    }

    protected override void Update()
    {
        if (isAlive && enemyRigidbody != null) enemyRigidbody.LinearVelocity = new Vector2(0f, GetSpeed());
    }

    private float GetSpeed() => baseSpeed * (MathF.Sin(2f * currentTime) + 1f);

    protected override void LateUpdate() => currentTime += Time.DeltaTime;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(DestroyerTag)) ForceKill();
    }
}
