namespace Pathfire.Engine.Scenes;

/// <summary>A running timed sequence: an iterator whose steps are separated by <see cref="Wait"/> values.</summary>
public sealed class Sequence
{
    internal Sequence(Component? owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component? Owner { get; set; }
    internal IEnumerator<Wait> Routine { get; set; }

    /// <summary>Nobody was handed this sequence, so the scheduler may reuse it once it has ended.</summary>
    internal bool Reusable { get; set; }
    internal Wait.Kind WaitKind { get; set; }
    internal double ResumeAt { get; set; }
    internal long WaitBeganInFrame { get; set; }

    /// <summary>False once the sequence has ended or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
