using System.Runtime.CompilerServices;
using Redline.Platform;

namespace Redline.Game.Vehicles;

/// <summary>The live objects of one kind per runtime (cars on the road, their sounds), in the order they joined.</summary>
internal static class RuntimeList<T>
    where T : class
{
    private static readonly ConditionalWeakTable<GameRuntime, List<T>> Table = new();

    public static List<T> Of(GameRuntime runtime) => Table.GetOrCreateValue(runtime);

    public static void Add(GameRuntime runtime, T item)
    {
        var list = Of(runtime);
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    public static void Remove(GameRuntime runtime, T item) => Of(runtime).Remove(item);
}
