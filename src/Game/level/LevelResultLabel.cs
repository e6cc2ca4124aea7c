using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Writes the level's score in the <see cref="Label"/> on its object whenever the object is shown (on the win and lose
/// screens): the level's time as minutes and seconds and the enemies defeated.
/// </summary>
public sealed class LevelResultLabel : Component
{
    protected override void OnEnable()
    {
        var label = GetComponent<Label>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a LevelResultLabel but no Label to write in");
        var manager = LevelManager.Instance;
        label.text = Describe(manager.LevelTime, manager.EnemiesDefeated);
    }

    internal static string Describe(float seconds, int defeated)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        string enemies = defeated == 1 ? "1 enemy" : $"{defeated} enemies";
        return $"Time {whole / 60}:{whole % 60:00}  \u00b7  {enemies} defeated";
    }
}
