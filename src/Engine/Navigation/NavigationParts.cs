using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Navigation;

/// <summary>What navigation keeps with a scene.</summary>
public static class NavigationParts
{
    extension(Scene scene)
    {
        /// <summary>The scene's navigation mesh and crowd, when it has a <see cref="NavMeshSurface"/>.</summary>
        public SceneNavigation? Navigation => scene.Parts.Find<SceneNavigation>();
    }
}
