/*
 * Turns touches into damage and swelling. Start derives the health from the tap settings, and
 * Update checks every touch that began this frame against the fish's collider. A tap that lands
 * goes to HandleTap, which feeds the inherited damage and death path, and then to HandleAnimation,
 * which advances currentClicks, the animator parameter and the collider radius. Health and click
 * count are kept separately.
 */
using Deeplight.Engine.Physics;
using SoundType = Deeplight.Game.Scripts.Managers.AudioManager.SoundType;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>
/// The puffer fish: rises at a steady speed and is popped by taps on touch screens, swelling
/// with each one; it leaves unscored by the removal zone.
/// </summary>
public class ObstacleFish : EnemyBase
{
    public const string ClickProgressParameter = "ClickProgress";
    public const float RADIUS_STEP = 0.5f;
    public const int NUM_ANIM_STEPS = 5;

    // ObstacleFish Settings
    // Click Settings
    private int maxClicks = 10;
    /// <summary>
    /// Start multiplies this by maxClicks to set the health, so a change after Start alters the
    /// damage of a tap but not the health.
    /// </summary>
    private float damagePerTap = 1f;
    private float startColliderRadius = 1.2f;
    private CircleCollider2D? circle;
    private bool isInitialized;
    private int currentClicks;

    public int MaxClicks { get => maxClicks; set => maxClicks = value; }
    public float DamagePerTap { get => damagePerTap; set => damagePerTap = value; }
    internal int CurrentClicks => currentClicks;
    internal float Health => currentHealth;

    /// <summary>The collider's radius as a share of its fully swollen size, for the drawing.</summary>
    internal float Swelling => circle == null ? 0f : (circle.Radius - startColliderRadius) / (NUM_ANIM_STEPS * RADIUS_STEP);

    protected override void Start()
    {
        moveSpeed *= Rng.Range(0.8f, 1.5f);
        // Replaces the configured health, giving 1 * 10 = 10 by default. It has to come before
        // base.Start, which copies maxHealth into currentHealth.
        maxHealth = damagePerTap * maxClicks;
        // Null for a collider of another shape, in which case the radius is left alone and
        // Swelling reads 0.
        circle = enemyCollider as CircleCollider2D;
        if (circle != null) circle.Radius = startColliderRadius;
        StartAnimator();
        base.Start();
        isInitialized = true;
    }

    private void StartAnimator() => currentClicks = 0;

    protected override void StartMovement()
    {
        if (enemyRigidbody != null) enemyRigidbody.LinearVelocity = new Vector2(0f, moveSpeed);
    }

    protected override void Update() => MobileInput();

    private void MobileInput()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // Counts a finger only in the frame it lands, so holding or dragging is a single tap.
            if (touch.Phase != TouchPhase.Began) continue;
            if (!IsTouchingObject(touch.Position)) continue;
            HandleTap();
            HandleAnimation();
        }
    }

    private bool IsTouchingObject(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var world = camera.ScreenToWorldPoint(screenPosition);
        var hit = Physics2D.OverlapPoint(world);
        // OverlapPoint yields one collider, so the tap counts only if that collider belongs to
        // this fish.
        return hit != null && ReferenceEquals(hit.GameObject, GameObject);
    }

    private void HandleTap()
    {
        if (!isAlive || !isInitialized) return;
        TakeDamage(damagePerTap);
        AudioManager.Instance!.PlaySound(SoundType.FishHit);
    }

    private void HandleAnimation()
    {
        if (enemyAnimator == null) return;
        // Caps p at 1, which keeps the radius within its fully swollen size.
        if (currentClicks >= maxClicks) return;
        currentClicks += 1;
        float p = (float)currentClicks / maxClicks;
        enemyAnimator.SetFloat(ClickProgressParameter, p);
        // On the fourth of 10 clicks p is 0.4 and the radius is 1.2 + 0.4 * 5 * 0.5 = 2.2; on the
        // tenth it reaches 3.7.
        if (circle != null) circle.Radius = startColliderRadius + p * NUM_ANIM_STEPS * RADIUS_STEP;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Meduse.DestroyerTag)) ForceKill();
    }
}
