namespace Pathfire.Game;

/// <summary>The materials that all enemies and bullets of a level share; sits beside the <see cref="LevelManager"/>.</summary>
public sealed class EnemyMaterials : Component;
