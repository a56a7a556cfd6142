using System.Collections.Concurrent;
using System.Reflection;

namespace Deeplight.Engine.Core;

internal static class ExecutionOrders
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static int For(Type type) =>
        Cache.GetOrAdd(type, t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    /// <summary>Orders components by their class's order value, then by creation.</summary>
    public static readonly Comparison<Component> Comparison = static (a, b) =>
    {
        int byOrder = a.executionOrder.CompareTo(b.executionOrder);
        return byOrder != 0 ? byOrder : a.creationId.CompareTo(b.creationId);
    };

    /// <summary>The same order for searches; a sort takes <see cref="Comparison"/>, as sorting with a comparer makes a delegate every call.</summary>
    public static readonly IComparer<Component> Comparer = Comparer<Component>.Create(Comparison);
}
