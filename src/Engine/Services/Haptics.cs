namespace Pathfire.Engine.Services;

/// <summary>Stands in for a haptics plug-in: a global switch and a medium tap, counted so tests and the window can react.</summary>
public sealed class Haptics
{
    public bool IsOn { get; private set; }
    public int TapCount { get; private set; }

    /// <summary>Raised for each tap given while haptics are on; the window shows a brief shake.</summary>
    public event Action? Tapped;

    public void SetOn(bool on) => IsOn = on;

    public void MediumTap()
    {
        if (!IsOn) return;
        TapCount++;
        Tapped?.Invoke();
    }
}
