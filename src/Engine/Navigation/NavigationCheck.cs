using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Navigation;

/// <summary>The content check's part for navigation: a scene's navigation mesh builds, and whatever walks has one to walk on.</summary>
static class NavigationCheck
{
    /// <summary>
    /// Builds the navigation mesh of a scene made for checking; one line per problem. Told that the scene is loaded
    /// next (<paramref name="build"/> false), it leaves the mesh to that load and only starts building it meanwhile.
    /// </summary>
    public static void Run(Scene scratch, Problems sink, bool build)
    {
        string path = scratch.Path;
        NavMeshSurface? surface = null;
        NavAgent? walker = null;
        foreach (var obj in scratch.Objects)
        {
            surface ??= obj.GetComponent<NavMeshSurface>();
            walker ??= obj.GetComponent<NavAgent>();
        }
        if (surface != null)
        {
            if (!build)
            {
                surface.BuildSoon(scratch);
                return;
            }
            try { surface.Build(scratch); }
            catch (InvalidOperationException e)
            {
                // The message begins with the scene's file; the surface's own place in it is more exact.
                string problem = e.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? e.Message[(path.Length + 2)..] : e.Message;
                sink.ReportLine($"{surface.Source ?? path + ": $"}: {problem}");
            }
        }
        else if (walker != null)
        {
            sink.ReportLine($"{walker.Source ?? path + ": $"}: '{walker.Object.PathInScene}' walks on a navigation mesh, but {path} has no NavMeshSurface to build one");
        }
    }
}
