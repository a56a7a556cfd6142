using Deeplight.Game.Scripts.Lens;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// An enemy that light hurts and that heads for the lens: rays report their intensity, a
/// routine turns the exposure into whole health points each damage interval, and on arrival
/// the enemy stops and the lens health starts counting it.
/// </summary>
public abstract class EnemyDamagedBase : EnemyBase
{
    /// <summary>The lens handle radius assumed when the scene has no lens outline.</summary>
    public const float DefaultRotationHandleRadius = 2f;

    protected internal float distanceToTargetStop;
    public float damageToLens = 1f;
    private float accumulatedLightIntensity;
    private float damageAccumulator;
    private float _damageInterval = 0.1f;
    private Routine? damageCoroutine;
    protected Vector2 targetPosition;
    protected bool hasReachedTarget;

    public event Action<EnemyDamagedBase>? OnEnemyReachedLens;

    internal float DistanceToTargetStop => distanceToTargetStop;
    internal bool HasReachedTarget => hasReachedTarget;
    internal bool IsTakingLightDamage => damageCoroutine is not null;
    internal float DamageAccumulator => damageAccumulator;

    protected override void Start()
    {
        base.Start();
        distanceToTargetStop = 1.3f * LensRotationHandleRadius();
        _damageInterval = GameManager.Instance!.originalConfig!.damageInterval;
    }

    /// <summary>The rotation handle radius of the scene's lens outline (any one of them).</summary>
    private static float LensRotationHandleRadius()
    {
        var lens = FindFirstObjectByType<LensShape>();
        return lens != null ? lens.rotationHandleRadius : DefaultRotationHandleRadius;
    }

    protected override void Update()
    {
        if (!isAlive || hasReachedTarget) return;
        float d = Vector2.Distance(Transform.Position, targetPosition);
        if (d <= distanceToTargetStop) OnReachedTarget();
        if (enemyRigidbody != null && !hasReachedTarget) UpdateMovement();
    }

    public override void ApplyConfig(RuntimeEnemyData config)
    {
        base.ApplyConfig(config);
        damageToLens = config.damageToLens;
    }

    /// <summary>A ray ended on this enemy: its light counts at the next damage tick.</summary>
    public virtual void AddLightExposure(float intensity)
    {
        accumulatedLightIntensity += intensity * intensity;
        if (damageCoroutine is null && currentHealth > 0f)
        {
            damageCoroutine = StartRoutine(TakeDamageOverTime());
            // A first pass that kills ends the routine inside the call: keep no finished handle.
            if (damageCoroutine.IsFinished) damageCoroutine = null;
        }
    }

    private IEnumerator<object?> TakeDamageOverTime()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            if (!(currentHealth > 0f))
            {
                damageCoroutine = null;
                yield break;
            }
            damageAccumulator += accumulatedLightIntensity * _damageInterval;
            accumulatedLightIntensity = 0f;
            while (damageAccumulator >= 1f)
            {
                TakeDamage(1f);
                OnDamageAction();
                damageAccumulator -= 1f;
                if (currentHealth <= 0f)
                {
                    damageCoroutine = null;
                    damageAccumulator = 0f;
                    yield break;
                }
            }
            wait.Seconds = _damageInterval;
            yield return wait;
        }
    }

    protected virtual void OnDamageAction() { }

    protected void OnReachedTarget()
    {
        hasReachedTarget = true;
        if (enemyRigidbody != null) enemyRigidbody.LinearVelocity = Vector2.Zero;
        StartDamagingLens();
        OnEnemyAtLens();
    }

    protected void StartDamagingLens()
    {
        var lensHealth = LensDamageSystem.Instance;
        if (lensHealth != null) lensHealth.EnemyReachedLens(this, damageToLens);
    }

    protected virtual void OnEnemyAtLens() => OnEnemyReachedLens?.Invoke(this);

    protected virtual void UpdateMovement() { }

    /// <summary>Forgets the exposure and stops the light damage (the boss uses this).</summary>
    protected void StopDamageCorutine()
    {
        accumulatedLightIntensity = 0f;
        damageAccumulator = 0f;
        if (damageCoroutine is not null)
        {
            StopRoutine(damageCoroutine);
            damageCoroutine = null;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnEnemyReachedLens = null;
    }
}
