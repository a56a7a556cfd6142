namespace Deeplight.Engine.Core;

/// <summary>
/// Orders a component class within each kind of step: lower values run first; components
/// with the same value run in creation order. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
