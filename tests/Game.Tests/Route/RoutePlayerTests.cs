using Pathfire.Testing;

namespace Pathfire.Game.Tests.Route;

public class RoutePlayerTests
{
    static string ContentFolder => GameContent.FindContentFolder(null) ?? throw new InvalidOperationException("the shipped content folder was not found above the test's folder");

    public static TheoryData<int> ShippedLevels()
    {
        using var game = new TestGame(ContentFolder, GameContent.Types());
        var levels = new TheoryData<int>();
        for (int index = 1; index < game.Host.Scenes.SceneCount; index++) levels.Add(index);
        return levels;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autoplayer_draws_a_route_that_the_level_accepts(int buildIndex)
    {
        using var game = new TestGame(ContentFolder, GameContent.Types());
        game.Host.BootInto(buildIndex);
        var autoplayer = new Autoplayer(game.Host);
        int raised = 0;
        OnCreatingPath count = () => raised++;
        PathCam.pathCreated += count;
        try
        {
            var pathCam = game.Host.FindComponent<PathCam>()!;
            for (int frame = 0; frame < 600 && !pathCam.IsPathAccepted; frame++)
            {
                autoplayer.BeforeFrame();
                game.Runner.Step();
            }
            Assert.True(pathCam.IsPathAccepted, $"level {buildIndex}: the route was not accepted");
            Assert.InRange(pathCam.Points.Count, PathCam.MinimumPoints, int.MaxValue);
        }
        finally
        {
            PathCam.pathCreated -= count;
        }
        Assert.Equal(1, raised);
        Assert.DoesNotContain(game.Host.Log.RecentLines, line => line.StartsWith("Autoplay", StringComparison.Ordinal));
    }
}
