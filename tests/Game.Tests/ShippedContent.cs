using Pathfire.Testing;

namespace Pathfire.Game.Tests;

/// <summary>The content folder that ships with the game, for the tests that check it as data.</summary>
static class ShippedContent
{
    public static string Folder => GameContent.FindContentFolder(null) ?? throw new InvalidOperationException("the shipped content folder was not found above the test's folder");

    /// <summary>Every level of the shipped build list: the build indices after the start scene.</summary>
    public static TheoryData<int> Levels()
    {
        using var game = new TestGame(Folder, GameContent.Types());
        var levels = new TheoryData<int>();
        for (int index = 1; index < game.Host.Scenes.SceneCount; index++) levels.Add(index);
        return levels;
    }
}
