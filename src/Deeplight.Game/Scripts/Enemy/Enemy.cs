namespace Deeplight.Game.Scripts.Enemy;

/// <summary>The walker: heads straight for the lens with a speed pulse, stops there and drains it until the light kills it.</summary>
public class Enemy : EnemyDamagedBase
{
    private float baseSpeed;
    public float currentTime;

    internal float BaseSpeed => baseSpeed;
    internal float Speed => GetSpeed();

    protected override void Start()
    {
        base.Start();
        currentTime = 0f;
    }

    public override void Initialize(Vector2 targetPosition)
    {
        this.targetPosition = targetPosition;
        hasReachedTarget = false;
        isAlive = true;
        currentHealth = maxHealth;
        StartMovement();
    }

    protected override void StartMovement()
    {
        if (enemyRigidbody != null)
        {
            if (baseSpeed == 0f) baseSpeed = moveSpeed;
            var d = EnemyHeading.Toward(Transform.Position, targetPosition);
            enemyRigidbody.LinearVelocity = d * GetSpeed();
            Transform.Rotation = EnemyHeading.UpAlong(d);
        }
        currentTime = 0f;
    }

    /// <summary>Two units faster in the first half of every second of the pulse clock.</summary>
    private float GetSpeed() => (int)(2f * currentTime) % 2 == 0 ? baseSpeed + 2f : baseSpeed;

    public void StartTimer() => currentTime = 0f;

    protected override void UpdateMovement()
    {
        var d = EnemyHeading.Toward(Transform.Position, targetPosition);
        enemyRigidbody!.LinearVelocity = d * GetSpeed();
    }

    protected override void LateUpdate() => currentTime += Time.DeltaTime;
}
