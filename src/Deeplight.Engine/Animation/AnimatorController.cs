using Deeplight.Engine.Core;

namespace Deeplight.Engine.Animation;

/// <summary>One state of a controller: how long it lasts and what it does to the object at each point of it.</summary>
public sealed class AnimatorState
{
    public required string name;

    /// <summary>Seconds for one run of the state; 0 ends it at once.</summary>
    public float length = 1f;

    public bool loop;

    /// <summary>Moves, scales, fades or recolours the object; progress from 0 to 1 (the fraction of the current loop when looping).</summary>
    public Action<GameObject, float>? apply;
}

public enum ConditionMode { Trigger, Greater, Less }

public readonly record struct AnimatorCondition(ConditionMode mode, string parameter, float threshold = 0f);

/// <summary>A move from one state (any state when <see cref="from"/> is null) to another when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    public string? from;
    public required string to;
    public List<AnimatorCondition> conditions = [];

    /// <summary>When set, the transition also waits until the state's normalised time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
}

/// <summary>
/// The designer's description of an animation: its states, the entry state and the transitions
/// on triggers, float parameters and exit times. Shared by every animator that plays it; each
/// animator keeps its own current state and parameters.
/// </summary>
public sealed class AnimatorController
{
    public readonly List<AnimatorState> states = [];
    public readonly List<AnimatorTransition> transitions = [];
    public readonly Dictionary<string, float> floatDefaults = new(StringComparer.Ordinal);

    /// <summary>The state an animator starts in (and returns to when deactivated); the first state when not set.</summary>
    public string? entryState;

    public AnimatorController AddState(string name, float length, bool loop = false, Action<GameObject, float>? apply = null)
    {
        states.Add(new AnimatorState { name = name, length = length, loop = loop, apply = apply });
        return this;
    }

    public AnimatorController AddTriggerTransition(string? from, string to, string trigger)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, conditions = [new AnimatorCondition(ConditionMode.Trigger, trigger)] });
        return this;
    }

    public AnimatorController AddFloatTransition(string? from, string to, string parameter, ConditionMode mode, float threshold)
    {
        if (mode == ConditionMode.Trigger) throw new ArgumentException("A float transition compares with Greater or Less.", nameof(mode));
        floatDefaults.TryAdd(parameter, 0f);
        transitions.Add(new AnimatorTransition { from = from, to = to, conditions = [new AnimatorCondition(mode, parameter, threshold)] });
        return this;
    }

    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f)
    {
        transitions.Add(new AnimatorTransition { from = from, to = to, hasExitTime = true, exitTime = exitTime });
        return this;
    }

    public AnimatorState? Find(string name) => states.Find(s => s.name == name);

    internal AnimatorState? Entry => entryState is null ? (states.Count > 0 ? states[0] : null) : Find(entryState);
}
