using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>Shows "LEVEL " and the build index of the active scene in the label on its own object.</summary>
public sealed class LevelNumberLabel : Component
{
    protected override void OnStart()
    {
        var label = GetComponent<Label>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has a LevelNumberLabel but no Label to write in");
        label.text = "LEVEL " + Host.Scenes.ActiveBuildIndex;
    }
}
