using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// Shows "LEVEL " and the player's level number in the label on its own object: the number kept in the store when
/// the store names this scene (or a level past the last one, played as a scene drawn at random), else the active
/// scene's build index, as for a level opened by itself.
/// </summary>
public sealed class LevelNumberLabel : Component
{
    protected override void OnStart()
    {
        var label = GetComponent<Label>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a LevelNumberLabel but no Label to write in");
        label.text = "LEVEL " + PlayerLevel(Host);
    }

    internal static int PlayerLevel(SceneHost host)
    {
        int buildIndex = host.Scenes.ActiveBuildIndex;
        int stored = host.Store.GetInt(GameManager.LevelKey, 1);
        int lastLevel = host.Scenes.SceneCount - 1;
        return stored == buildIndex || stored > lastLevel ? stored : buildIndex;
    }
}
