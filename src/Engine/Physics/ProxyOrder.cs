using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Pathfire.Engine.Physics;

/// <summary>
/// Jitter2's tree hands out what a query meets in the order of its branches, and that order is not the same from
/// process to process for the same calls, so a result that depends on it is first put in the order the shapes were
/// made; otherwise a replay of a crowded fight goes another way.
/// </summary>
static class ProxyOrder
{
    static readonly Comparison<IDynamicTreeProxy> byCreation = (a, b) => Id(a).CompareTo(Id(b));

    public static void SortByCreation(List<IDynamicTreeProxy> proxies)
    {
        if (proxies.Count > 1) proxies.Sort(byCreation);
    }

    /// <summary>The shape's creation number; anything in the tree that is not a shape comes last.</summary>
    public static ulong Id(IDynamicTreeProxy? proxy) => proxy is Shape shape ? shape.ShapeId : ulong.MaxValue;
}
