/*
 * Provides the recording tools of the lifecycle tests: Probe turns each engine callback into a
 * text entry in an EventLog. Probes that share one log give a single sequence across objects, in
 * call order.
 */
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Tests;

/// <summary>Records lifecycle calls as "Name.Step" so tests can compare whole sequences.</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();

    public override string ToString() => string.Join(", ", Entries);
}

/// <summary>A component that logs every step it receives under its label.</summary>
public class Probe : Component
{
    /// <summary>
    /// A private log by default, so a probe added without configuration can still run.
    /// </summary>
    public EventLog Log = new();
    public string Label = "P";
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public bool LogUpdates = true;

    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback sets off is logged
    /// after it.
    /// </summary>
    protected internal override void Awake() { Log.Add($"{Label}.Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Log.Add($"{Label}.Enable");
    protected internal override void Start() { Log.Add($"{Label}.Start"); OnStart?.Invoke(this); }
    /// <summary>
    /// LogUpdates silences only the entry; OnUpdate still runs.
    /// </summary>
    protected internal override void Update() { if (LogUpdates) Log.Add($"{Label}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { if (LogUpdates) Log.Add($"{Label}.Late"); }
    protected internal override void OnDisable() => Log.Add($"{Label}.Disable");
    protected internal override void OnDestroy() => Log.Add($"{Label}.Destroy");
}

[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe { }

[ExecutionOrder(100)]
public sealed class LateProbe : Probe { }
