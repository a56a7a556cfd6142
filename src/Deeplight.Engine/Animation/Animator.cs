using Deeplight.Engine.Core;
using Deeplight.Engine.Timing;

namespace Deeplight.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays a controller on its object: once a frame (after the routines) it takes the first
/// transition whose conditions hold, consuming its triggers, advances the current state by the
/// scaled or the real frame time and applies it. A trigger set now takes effect at that next
/// update. Deactivation returns it to the entry state and forgets its triggers; triggers set
/// while it is inactive are ignored.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;

    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float time;

    protected internal override void Awake()
    {
        if (controller is not null)
            foreach (var (name, value) in controller.floatDefaults) floats.TryAdd(name, value);
        ResetToEntry();
    }

    protected internal override void OnEnable() => gameObject.runtime.Animation.Register(this);

    protected internal override void OnDisable()
    {
        gameObject.runtime.Animation.Unregister(this);
        ResetToEntry();
    }

    public void SetTrigger(string name)
    {
        if (IsActiveAndEnabled) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Jumps to a state at its start.</summary>
    public void Play(string stateName)
    {
        var state = controller?.Find(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        current = state;
        time = 0f;
    }

    /// <summary>The state of a layer; controllers have one layer, 0.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), "Animators have one layer, 0.");
        if (current is null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(current.name, NormalizedTime, current.length, current.loop);
    }

    private float NormalizedTime => current is null ? 0f : current.length <= 0f ? 1f + time : time / current.length;

    private void ResetToEntry()
    {
        triggers.Clear();
        current = controller?.Entry;
        time = 0f;
    }

    internal void Advance()
    {
        if (controller is null || current is null) return;
        TakeTransition();
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        time += dt * speed;
        if (current.apply is null) return;
        float n = NormalizedTime;
        float progress = current.loop ? n - MathF.Floor(n) : MathF.Min(n, 1f);
        try { current.apply(gameObject, progress); }
        catch (Exception e) { Log.Exception(e, $"Animation state '{current.name}' on '{Name}' failed"); }
    }

    private void TakeTransition()
    {
        foreach (var t in controller!.transitions)
        {
            if (t.from is not null && t.from != current!.name) continue;
            if (t.hasExitTime && NormalizedTime < t.exitTime) continue;
            if (!AllHold(t.conditions)) continue;
            var target = controller.Find(t.to);
            if (target is null) continue;
            foreach (var c in t.conditions)
                if (c.mode == ConditionMode.Trigger) triggers.Remove(c.parameter);
            current = target;
            time = 0f;
            return;
        }
    }

    // A loop, not TrueForAll(Holds): that makes a delegate on every call.
    private bool AllHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
            if (!Holds(c)) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c) => c.mode switch
    {
        ConditionMode.Trigger => triggers.Contains(c.parameter),
        ConditionMode.Greater => GetFloat(c.parameter) > c.threshold,
        _ => GetFloat(c.parameter) < c.threshold,
    };
}
