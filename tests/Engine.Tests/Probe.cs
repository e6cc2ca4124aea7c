using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests;

/// <summary>Writes each hook it receives to its host's log as "id hook", so tests can read the order.</summary>
public sealed class Probe : Component
{
    public string id = "";
    /// <summary>The hook in which the probe destroys its own object, after noting it.</summary>
    public string destroyOn = "";

    void Note(string hook)
    {
        Host.Log.Line($"{id} {hook}");
        if (hook == destroyOn) Object.Destroy();
    }

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");

    /// <summary>A sequence that notes each step: "id step 0", then after each wait.</summary>
    public Sequence Run(params Wait[] waits) => StartSequence(Steps("step", waits));

    /// <summary>As <see cref="Run"/> without a handle, noting "id name 0" and so on.</summary>
    public void RunUnheld(string name, params Wait[] waits) => RunSequence(Steps(name, waits));

    IEnumerator<Wait> Steps(string name, Wait[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            Note($"{name} {i}");
            yield return waits[i];
        }
        Note($"{name} {waits.Length}");
    }
}

static class EngineTestKit
{
    public static TypeRegistry Types() => new TypeRegistry().Register(typeof(Component).Assembly).Register(typeof(Probe).Assembly);

    /// <summary>The probe lines of the log (those that begin with a probe's id), in order.</summary>
    public static List<string> Notes(this TestGame game, string? onlyId = null) =>
        game.Host.Log.RecentLines.Where(l => onlyId == null || l.StartsWith(onlyId + " ", StringComparison.Ordinal)).ToList();

    /// <summary>The lines written after the first <paramref name="mark"/> lines.</summary>
    public static List<string> NotesAfter(this TestGame game, int mark) => game.Host.Log.RecentLines.Skip(mark).ToList();

    public static int Mark(this TestGame game) => game.Host.Log.RecentLines.Count;

    public static TestGame Boot(TempContent content, int buildIndex = 0)
    {
        var game = new TestGame(content.Root, Types());
        game.Host.BootInto(buildIndex);
        return game;
    }
}
