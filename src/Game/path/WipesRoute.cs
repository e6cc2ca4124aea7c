namespace Pathfire.Game;

/// <summary>Marks a wall that wipes a stroke touching it, as a wipe zone does: the route must go round it.</summary>
public sealed class WipesRoute : Component;
