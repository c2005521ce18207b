namespace LaserDuel.Engine.Core;

/// <summary>
/// Declares when a behaviour class runs relative to others: lower first, ties by creation order.
/// Applies to every hook pass (before-first-frame and per-frame).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    static readonly Dictionary<Type, int> Cache = new();

    public static int Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out int order)) return order;
            var attr = (ExecutionOrderAttribute)GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true);
            order = attr?.Order ?? 0;
            Cache[type] = order;
            return order;
        }
    }
}
