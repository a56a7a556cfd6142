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
    public AnimatorController? Controller;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;
    public float Speed = 1f;

    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float time;

    protected internal override void Awake()
    {
        if (Controller is not null)
            foreach (var (name, value) in Controller.FloatDefaults) floats.TryAdd(name, value);
        ResetToEntry();
    }

    protected internal override void OnEnable() => GameObject.runtime.Animation.Register(this);

    protected internal override void OnDisable()
    {
        GameObject.runtime.Animation.Unregister(this);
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
        var state = Controller?.Find(stateName);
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
        return new AnimatorStateInfo(current.Name, NormalizedTime, current.Length, current.Loop);
    }

    private float NormalizedTime => current is null ? 0f : current.Length <= 0f ? 1f + time : time / current.Length;

    private void ResetToEntry()
    {
        triggers.Clear();
        current = Controller?.Entry;
        time = 0f;
    }

    internal void Advance()
    {
        if (Controller is null || current is null) return;
        TakeTransition();
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        time += dt * Speed;
        if (current.Apply is null) return;
        float n = NormalizedTime;
        float progress = current.Loop ? n - MathF.Floor(n) : MathF.Min(n, 1f);
        try { current.Apply(GameObject, progress); }
        catch (Exception e) { Log.Exception(e, $"Animation state '{current.Name}' on '{Name}' failed"); }
    }

    private void TakeTransition()
    {
        foreach (var t in Controller!.Transitions)
        {
            if (t.From is not null && t.From != current!.Name) continue;
            if (t.HasExitTime && NormalizedTime < t.ExitTime) continue;
            if (!AllHold(t.Conditions)) continue;
            var target = Controller.Find(t.To);
            if (target is null) continue;
            foreach (var c in t.Conditions)
                if (c.Mode == ConditionMode.Trigger) triggers.Remove(c.Parameter);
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

    private bool Holds(AnimatorCondition c) => c.Mode switch
    {
        ConditionMode.Trigger => triggers.Contains(c.Parameter),
        ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
        _ => GetFloat(c.Parameter) < c.Threshold,
    };
}
