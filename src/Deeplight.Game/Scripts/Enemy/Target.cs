/*
 * Redraws the target's bar as currentHealth / maxHealth and refills that health with a per-frame
 * routine. StartRegeneration begins the routine and StopRegeneration ends it, with regenCoroutine
 * recording whether one is running. Full health does not end the refill; it keeps running, held at
 * maxHealth.
 */
using Deeplight.Engine.UI;

namespace Deeplight.Game.Scripts.Enemy;

/// <summary>The tutorial's target: stands still, shows its health on a bar, and may refill it over time.</summary>
public class Target : EnemyDamagedBase
{
    public Image? progressBar;
    private float regenRate = 60f;
    private bool isRegenerating;
    private Routine? regenCoroutine;

    internal float Health { get => currentHealth; set => currentHealth = value; }
    internal bool IsRegenerating => regenCoroutine is not null;

    // Never moves and never tests its arrival.
    protected override void Update() { }

    protected override void OnDamageAction() => progressBar!.FillAmount = currentHealth / maxHealth;

    public override void StartRegeneration()
    {
        // The earlier routine has to go first: two running together would refill at twice the
        // rate.
        if (regenCoroutine is not null) StopRoutine(regenCoroutine);
        isRegenerating = true;
        OnDamageAction();
        regenCoroutine = StartRoutine(RegenerateOverTime());
    }

    public void StopRegeneration()
    {
        isRegenerating = false;
        if (regenCoroutine is null) return;
        StopRoutine(regenCoroutine);
        regenCoroutine = null;
    }

    private IEnumerator<object?> RegenerateOverTime()
    {
        while (true)
        {
            if (!isRegenerating)
            {
                OnDamageAction();
                regenCoroutine = null;
                yield break;
            }
            // The rate is per second, so a 0.02 s frame adds 60 * 0.02 = 1.2 health.
            currentHealth = Math.Clamp(currentHealth + regenRate * Time.DeltaTime, 0f, maxHealth);
            OnDamageAction();
            yield return null;
        }
    }
}
