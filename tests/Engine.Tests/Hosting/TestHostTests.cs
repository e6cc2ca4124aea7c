/*
 * Checks the guard that other tests lean on: disposing a game throws if it logged a warning or
 * error that was not announced with ExpectLogged.
 */
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Hosting;

public class TestHostTests
{
    // A test in which the game complains fails, so a fault that only shows in the log cannot pass unseen.
    [Theory]
    [InlineData("warning", null, true)]
    [InlineData("error", null, true)]
    [InlineData("error", "the disk", false)]
    [InlineData("error", "something else", true)]
    [InlineData("detail", null, false)]
    public void A_game_that_logs_an_unexpected_warning_or_error_fails_its_test(string level, string? expected, bool fails)
    {
        using var content = new TempContent().WithScenes(TempContent.EmptyScene);
        var game = EngineTestKit.Boot(content);
        // A part of the message is enough: "the disk" covers "the disk is full", while "something
        // else" leaves it unexpected.
        if (expected != null) game.ExpectLogged(expected);
        var log = game.Host.Log;
        switch (level)
        {
            case "warning": log.Warning("the disk is full"); break;
            case "error": log.Error("the disk is full"); break;
            default: log.Line("the disk is full"); break;
        }

        // Disposed by hand instead of with using, because the failure comes out of Dispose and has
        // to be caught.
        var failure = Record.Exception(game.Dispose);

        Assert.Equal(fails, failure != null);
        if (fails) Assert.Contains("the disk is full", failure!.Message);
    }
}
