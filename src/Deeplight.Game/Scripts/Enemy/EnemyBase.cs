/*
 * Runs the life cycle that concrete enemies override piece by piece. A spawner calls ApplyConfig
 * and then Initialize, which marks the enemy alive and calls StartMovement. Damage flows from
 * TakeDamage through Die and PlayDeathEffect to AfterDeathAnimation, which raises OnEnemyDied with
 * the score and destroys the object. ForceKill bypasses that path and raises OnEnemyForcedDied
 * instead, so a listener can tell a scored death from a plain removal.
 */
using Deeplight.Engine.Animation;
using Deeplight.Engine.Physics;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// What every enemy shares: health, score and speed, the tint that follows health, damage, the
/// death with its animation wait, removal without death, and the events its followers hear.
/// </summary>
public abstract class EnemyBase : Component
{
    public const string DieTrigger = "Die";

    // Base Enemy Settings
    public float maxHealth = 100f;
    protected internal int scoreValue = 2;
    protected internal float moveSpeed = 2f;

    // Base Components
    protected internal Collider2D? enemyCollider;
    protected internal Rigidbody2D? enemyRigidbody;
    protected Animator? enemyAnimator;
    protected internal ShapeRenderer? spriteRenderer;
    internal ShapeRenderer? backRenderer;

    protected Color enemyStartColor = new(0f, 1f, 0f, 1f);
    protected Color enemyEndColor = new(1f, 0f, 0f, 1f);
    protected float currentHealth;
    /// <summary>
    /// Turns false at the start of a death, so it is already false while the death animation plays
    /// and the object still exists.
    /// </summary>
    protected bool isAlive = true;

    public event Action<EnemyBase, int>? OnEnemyDied;
    public event Action<EnemyBase>? OnEnemyForcedDied;
    public event Action? OnEnemyDamaged;

    public float GetCurrentHealth() => currentHealth;

    public bool IsAlive() => isAlive;

    protected override void Start()
    {
        currentHealth = maxHealth;
        enemyAnimator = GetComponent<Animator>();
        var palettes = ColorPaletteManager.Instance;
        if (palettes != null)
        {
            var palette = palettes.CurrentPalette!;
            enemyStartColor = palette.enemyStartColor;
            enemyEndColor = palette.enemyEndColor;
            // backRenderer must be assigned before Start runs in a scene that has a palette
            // manager.
            backRenderer!.Color = palette.backgroundColor;
        }
        UpdateColor();
    }

    protected override void Update() { }

    public virtual void Initialize()
    {
        isAlive = true;
        currentHealth = maxHealth;
        StartMovement();
    }

    /// <summary>
    /// The base ignores the target; an enemy that steers overrides this overload to keep it.
    /// </summary>
    public virtual void Initialize(Vector2 targetPosition) => Initialize();

    /// <summary>
    /// Copies the values, so a later change to the config reaches this enemy only through another
    /// call. Health is refilled to the new maximum, which also heals an enemy that was already
    /// hurt. Call it before Initialize, because StartMovement may read moveSpeed.
    /// </summary>
    public virtual void ApplyConfig(RuntimeEnemyData config)
    {
        maxHealth = config.maxHealth;
        scoreValue = config.scoreValue;
        moveSpeed = config.moveSpeed;
        currentHealth = config.maxHealth;
        UpdateColor();
    }

    protected virtual void StartMovement() { }

    public virtual void StartRegeneration() { }

    /// <summary>
    /// Listeners hear the hit and the tint changes before the death check, so the killing blow
    /// raises OnEnemyDamaged too. Health may end below zero; GetHealthPercentage clamps it.
    /// </summary>
    protected virtual void TakeDamage(float damage)
    {
        currentHealth -= damage;
        OnEnemyDamaged?.Invoke();
        PlayDamageEffect();
        if (currentHealth <= 0f) Die();
    }

    protected virtual void PlayDamageEffect() => UpdateColor();

    protected virtual void PlayDeathEffect()
    {
        AudioManager.Instance!.PlaySound(SoundType.EnemyDeath);
        if (enemyAnimator != null)
        {
            enemyAnimator.SetTrigger(DieTrigger);
            StartRoutine(OnDeathAnimationComplete());
        }
        else AfterDeathAnimation();
        if (enemyCollider != null) enemyCollider.Enabled = false;
    }

    /// <summary>Removes the enemy without a death: no effect, no score.</summary>
    public virtual void ForceKill()
    {
        // Raised before Destroy so that listeners can still read the enemy's position and game
        // object.
        InvokeOnEnemyForcedDied();
        Destroy(GameObject);
    }

    /// <summary>
    /// Blends from the end colour at no health to the start colour at full health. With the default
    /// green and red, 25 of 100 health gives f = 0.25, so red is 1 + (0 - 1) * 0.25 = 0.75 and
    /// green is 0.25.
    /// </summary>
    protected virtual void UpdateColor()
    {
        if (spriteRenderer == null) return;
        float f = MathUtil.Clamp01(GetHealthPercentage());
        var end = enemyEndColor;
        var start = enemyStartColor;
        spriteRenderer.Color = new Color(
            end.R + (start.R - end.R) * f,
            end.G + (start.G - end.G) * f,
            end.B + (start.B - end.B) * f,
            end.A + (start.A - end.A) * f);
    }

    public virtual float GetHealthPercentage() => MathUtil.Clamp01(currentHealth / maxHealth);

    protected virtual void Die()
    {
        // Several hits can land after health has run out; this guard lets the death effect and the
        // score happen once per life.
        if (!isAlive) return;
        isAlive = false;
        if (enemyRigidbody != null) enemyRigidbody.LinearVelocity = Vector2.Zero;
        PlayDeathEffect();
    }

    protected virtual void InvokeOnEnemyDied(int score) => OnEnemyDied?.Invoke(this, score);

    protected virtual void InvokeOnEnemyForcedDied() => OnEnemyForcedDied?.Invoke(this);

    protected virtual void AfterDeathAnimation()
    {
        InvokeOnEnemyDied(scoreValue);
        Destroy(GameObject);
    }

    private IEnumerator<object?> OnDeathAnimationComplete()
    {
        // The trigger is only acted on at the animator's next update: this is the state the enemy died in.
        float length = enemyAnimator!.GetCurrentAnimatorStateInfo(0).Length;
        yield return new WaitSeconds(length);
        AfterDeathAnimation();
    }

    protected override void OnDestroy()
    {
        OnEnemyDied = null;
        OnEnemyDamaged = null;
    }
}
