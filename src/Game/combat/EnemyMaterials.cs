using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>The materials that all enemies and bullets of a level share; sits beside the <see cref="LevelManager"/>.</summary>
public sealed class EnemyMaterials : Component
{
    [SceneField] Material? deadEnemyMaterial = null;
    [SceneField] Material? enemyBulletMaterial = null;

    /// <summary>What a dead body is drawn with; a plain "Specular" material when the designer set none.</summary>
    public Material DeadEnemyMaterial => deadEnemyMaterial ?? Material.Create("Specular", Rgba.White);

    /// <summary>What an enemy's bullet and its trail are drawn with; a plain "Specular" material when the designer set none.</summary>
    public Material EnemyBulletMaterial => enemyBulletMaterial ?? Material.Create("Specular", Rgba.White);
}
