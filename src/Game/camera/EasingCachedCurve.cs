namespace Pathfire.Game;

/// <summary>
/// One parsed curve string: the curve names in the order they are applied, and one modifier per name at the same index
/// (NaN where the text gave none). Both lists start empty and always have the same length.
/// </summary>
public class EasingCachedCurve
{
    public List<string> curves = new();
    public List<float> mods = new();
}
