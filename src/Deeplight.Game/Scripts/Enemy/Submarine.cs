/*
 * Reuses one boss object for every fight instead of destroying it. Activation runs OnEnable, which
 * starts the slide-in; when that ends, AppearRoutine opens the boss to damage and raises the boss
 * start event, which begins the bobbing. Death replaces the base effect: PlayDeathEffect scores,
 * raises the boss died event and starts DeathMove, and AfterDeathAnimation raises the boss end
 * event, hides the object and resets it. The slide, the bobbing and the exit all write the same
 * Transform, so they must run one after another.
 */
using Deeplight.Engine.Audio;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// The boss: hidden until the timer phase ends, then it slides in, bobs while the light burns
/// it, and at its death gives its score, sails back out, ends the boss phase and resets itself.
/// </summary>
public class Submarine : EnemyDamagedBase
{
    // Submarine Settings
    public Vector2 offScreenStartPosition;
    public Vector2 onScreenTargetPosition;
    public float appearDuration = 2f;
    public float deathMoveDuration = 1.5f;
    public AudioClip? appearSound;
    public AudioClip? deathSound;
    private Routine? movementCoroutine;
    public float rotationAmplitude = 5f;
    public float movementAmplitude = 2.5f;
    private AudioSource? audioSource;
    /// <summary>
    /// True from the end of the slide-in until DeathMove begins. It gates both TakeDamage and the
    /// bobbing loop.
    /// </summary>
    private bool canTakeDamage;
    private Routine? appearCoroutine;

    internal bool CanTakeDamage => canTakeDamage;
    internal bool IsBobbing => movementCoroutine is not null;
    internal float Health => currentHealth;
    internal int ScoreValue => scoreValue;
    internal float MoveSpeed => moveSpeed;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        // Subscribed here rather than in OnEnable, so the handlers stay attached while the boss is
        // hidden between fights.
        EventBus.OnBossStart += StartVerticalMovement;
        EventBus.OnBossDied += StopVerticalMovement;
        EventBus.OnGameOver += OnDestroy;
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Transform.Position = offScreenStartPosition;
        StartAppearAnimation();
        if (audioSource != null)
        {
            audioSource.Clip = appearSound;
            audioSource.Play();
        }
    }

    private void StartAppearAnimation()
    {
        // Stops a slide still in progress, so that two routines do not move the boss at once.
        if (appearCoroutine is not null) StopRoutine(appearCoroutine);
        appearCoroutine = StartRoutine(AppearRoutine());
    }

    private IEnumerator<object?> AppearRoutine()
    {
        canTakeDamage = false;
        var start = offScreenStartPosition;
        var end = onScreenTargetPosition;
        float elapsed = 0f;
        while (elapsed < appearDuration)
        {
            elapsed += Time.DeltaTime;
            Transform.Position = Eased(start, end, elapsed, appearDuration);
            yield return null;
        }
        Transform.Position = end;
        // Must be set before the event: the event calls StartVerticalMovement, whose loop ends at
        // once while canTakeDamage is false.
        canTakeDamage = true;
        EventBus.TriggerBossStart();
    }

    private static Vector2 Eased(Vector2 start, Vector2 end, float elapsed, float duration)
    {
        // The last frame usually overshoots the duration, for example 2.1 of 2 seconds; the clamp
        // holds the ratio at 1 so the boss does not pass its end point.
        float s = MathUtil.SmoothStep01(MathUtil.Clamp01(elapsed / duration));
        return start + (end - start) * s;
    }

    public void StartVerticalMovement()
    {
        if (movementCoroutine is not null) StopRoutine(movementCoroutine);
        movementCoroutine = StartRoutine(VerticalMovement());
    }

    public void StopVerticalMovement()
    {
        if (movementCoroutine is null) return;
        StopRoutine(movementCoroutine);
        movementCoroutine = null;
    }

    private IEnumerator<object?> VerticalMovement()
    {
        float timer = 0f;
        // The bobbing is centred on the height at which the slide-in left the boss.
        float startY = Transform.Position.Y;
        while (isAlive && canTakeDamage)
        {
            timer += Time.DeltaTime;
            // Here moveSpeed sets the pace of the bobbing, not travel. At 2 the angle grows by 0.4
            // radians a second, so a full cycle takes about 15.7 seconds, and a swings between -1
            // and 1.
            float a = MathF.Sin(timer * moveSpeed * 0.2f);
            Transform.Position = new Vector2(Transform.Position.X, startY + a * movementAmplitude);
            Transform.Rotation = a * rotationAmplitude;
            yield return null;
        }
    }

    protected override void TakeDamage(float damage)
    {
        // The light routine still spends its accumulated exposure when a hit is refused here, so
        // light received during the slide-in is not saved up for later.
        if (canTakeDamage && isAlive) base.TakeDamage(damage);
    }

    protected override void PlayDeathEffect()
    {
        StopDamageCorutine();
        if (audioSource != null)
        {
            audioSource.Clip = deathSound;
            audioSource.Play();
        }
        if (enemyCollider != null) enemyCollider.Enabled = false;
        EventBus.TriggerEnemyScored(scoreValue);
        // Raised before DeathMove starts, because it stops the bobbing that would otherwise also
        // be moving the boss.
        EventBus.TriggerBossDied();
        StartRoutine(DeathMove());
    }

    private IEnumerator<object?> DeathMove()
    {
        canTakeDamage = false;
        var start = Transform.Position;
        var end = offScreenStartPosition;
        float elapsed = 0f;
        while (elapsed < deathMoveDuration)
        {
            elapsed += Time.DeltaTime;
            Transform.Position = Eased(start, end, elapsed, deathMoveDuration);
            yield return null;
        }
        Transform.Position = end;
        yield return new WaitSeconds(0.1f);
        AfterDeathAnimation();
    }

    /// <summary>
    /// Leaves out the base version, which would destroy the object and raise OnEnemyDied; the score
    /// was already given in PlayDeathEffect.
    /// </summary>
    protected override void AfterDeathAnimation()
    {
        EventBus.TriggerBossEnd();
        GameObject.SetActive(false);
        ResetState();
    }

    private void ResetState()
    {
        isAlive = true;
        canTakeDamage = false;
        currentHealth = maxHealth;
        // Discards light that reached the boss while it was sailing out, so the next fight starts
        // with no stored damage.
        StopDamageCorutine();
        if (enemyCollider != null) enemyCollider.Enabled = true;
        Transform.Position = offScreenStartPosition;
        Transform.Rotation = 0f;
        UpdateColor();
    }

    /// <summary>
    /// Also runs at game over, through the subscription made in Awake, so it may run twice.
    /// Removing a handler that is already gone does nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        EventBus.OnBossStart -= StartVerticalMovement;
        EventBus.OnBossDied -= StopVerticalMovement;
        EventBus.OnGameOver -= OnDestroy;
        base.OnDestroy();
    }
}
