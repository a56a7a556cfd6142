using Deeplight.Engine.Core;

namespace Deeplight.Engine.Animation;

/// <summary>One state of a controller: how long it lasts and what it does to the object at each point of it.</summary>
public sealed class AnimatorState
{
    public required string Name;

    /// <summary>Seconds for one run of the state; 0 ends it at once.</summary>
    public float Length = 1f;

    public bool Loop;

    /// <summary>Moves, scales, fades or recolours the object; progress from 0 to 1 (the fraction of the current loop when looping).</summary>
    public Action<GameObject, float>? Apply;
}

public enum ConditionMode { Trigger, Greater, Less }

public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A move from one state (any state when <see cref="From"/> is null) to another when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    public string? From;
    public required string To;
    public List<AnimatorCondition> Conditions = [];

    /// <summary>When set, the transition also waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime;
    public float ExitTime = 1f;
}

/// <summary>
/// The designer's description of an animation: its states, the entry state and the transitions
/// on triggers, float parameters and exit times. Shared by every animator that plays it; each
/// animator keeps its own current state and parameters.
/// </summary>
public sealed class AnimatorController
{
    public readonly List<AnimatorState> States = [];
    public readonly List<AnimatorTransition> Transitions = [];
    public readonly Dictionary<string, float> FloatDefaults = new(StringComparer.Ordinal);

    /// <summary>The state an animator starts in (and returns to when deactivated); the first state when not set.</summary>
    public string? EntryState;

    public AnimatorController AddState(string name, float length, bool loop = false, Action<GameObject, float>? apply = null)
    {
        States.Add(new AnimatorState { Name = name, Length = length, Loop = loop, Apply = apply });
        return this;
    }

    public AnimatorController AddTriggerTransition(string? from, string to, string trigger)
    {
        Transitions.Add(new AnimatorTransition { From = from, To = to, Conditions = [new AnimatorCondition(ConditionMode.Trigger, trigger)] });
        return this;
    }

    public AnimatorController AddFloatTransition(string? from, string to, string parameter, ConditionMode mode, float threshold)
    {
        if (mode == ConditionMode.Trigger) throw new ArgumentException("A float transition compares with Greater or Less.", nameof(mode));
        FloatDefaults.TryAdd(parameter, 0f);
        Transitions.Add(new AnimatorTransition { From = from, To = to, Conditions = [new AnimatorCondition(mode, parameter, threshold)] });
        return this;
    }

    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f)
    {
        Transitions.Add(new AnimatorTransition { From = from, To = to, HasExitTime = true, ExitTime = exitTime });
        return this;
    }

    public AnimatorState? Find(string name) => States.Find(s => s.Name == name);

    internal AnimatorState? Entry => EntryState is null ? (States.Count > 0 ? States[0] : null) : Find(EntryState);
}
