namespace Pathfire.Engine.Scenes;

/// <summary>
/// Components that receive one per-frame hook, in creation order. Removal leaves a hole that is closed at the
/// end of the frame, so the list can change while it is being walked.
/// </summary>
sealed class ReceiverList
{
    readonly List<Component?> items = [];
    bool hasHoles;

    public int Count => items.Count;
    public Component? this[int index] => items[index];

    public void Add(Component component) => items.Add(component);

    public void Remove(Component component)
    {
        int index = items.IndexOf(component);
        if (index < 0) return;
        items[index] = null;
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        items.RemoveAll(static c => c == null);
        hasHoles = false;
    }
}
