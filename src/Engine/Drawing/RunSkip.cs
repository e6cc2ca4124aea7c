namespace Pathfire.Engine.Drawing;

/// <summary>
/// Kept on the first renderer of a run (the renderers of one top-level object, one after another in the list): how far the
/// run reaches in the list and how many parts it culls when its top's sphere is out of view. It holds only into the
/// walk after the one that made or kept it, while its top's reach version and the edits of kept meshes stay, and until
/// a renderer of the run tells it otherwise; then that walk may pass over the whole run with one test.
/// </summary>
struct RunSkip
{
    /// <summary>From the first renderer to the last part of the run, those in between included; 0 where it cannot be skipped.</summary>
    public int Span;
    public int Parts;
    public int Walk;
    public int TopVersion;
    public int MeshEdits;

    /// <summary>Made or kept by the walk before <paramref name="walk"/>, and no kept mesh edited since; the top's version is for the caller to compare.</summary>
    public readonly bool Holds(int walk, int meshEdits) => Span > 0 && Walk == walk - 1 && MeshEdits == meshEdits;
}
