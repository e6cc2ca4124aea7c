namespace Pathfire.Game;

public delegate void OnCreatingPath();

/// <summary>Turns the player's stroke over the ground into the level's path.</summary>
public sealed class PathCam : Component
{
    /// <summary>Raised once, when a path is accepted; handlers run in the order subscribed.</summary>
    public static event OnCreatingPath? pathCreated;

    internal static void RaisePathCreated() => pathCreated?.Invoke();
}
