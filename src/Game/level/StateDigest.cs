using System.Globalization;
using System.Text;

namespace Pathfire.Game;

/// <summary>
/// One line that pins a run down, printed at the end of a recorded or replayed run: a hash of the host's running
/// frame hash, the hero's and every enemy's exact position and health, the stage and the store, then the same
/// things rounded for a reader. Two runs that print the same line played the same game.
/// </summary>
public static class StateDigest
{
    public const string Prefix = "State digest ";

    public static string Line(GameHost host)
    {
        ulong hash = host.FrameHash;
        Player? hero = null;
        LevelManager? level = null;
        int enemies = 0, alive = 0;
        foreach (var obj in host.Scenes.Active.Objects)
        {
            foreach (var component in obj.Components)
            {
                switch (component)
                {
                    case Player p:
                        hero ??= p;
                        break;
                    case LevelManager m:
                        level ??= m;
                        break;
                    case Enemy e:
                        enemies++;
                        if (!e.isDead) alive++;
                        hash = Mix(hash, e.Placement.Position, e.Health, e.isDead ? 1 : 0);
                        break;
                }
            }
        }
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"after {host.Clock.FrameCount} frames: build index {host.Scenes.ActiveBuildIndex}");
        if (level != null)
        {
            text.Append(CultureInfo.InvariantCulture, $", stage {level.LevelStage}");
            hash = Mix(hash, default, (int)level.LevelStage, 0);
        }
        if (hero != null)
        {
            var at = hero.Placement.Position;
            text.Append(CultureInfo.InvariantCulture, $", hero at ({at.X:0.00}, {at.Y:0.00}, {at.Z:0.00}) with {hero.Health} health");
            hash = Mix(hash, at, hero.Health, 0);
        }
        text.Append(CultureInfo.InvariantCulture, $", {alive} of {enemies} enemies alive, store");
        foreach (var (key, value) in host.Store.Values)
        {
            text.Append(CultureInfo.InvariantCulture, $" {key}={value}");
            hash = Mix(hash, default, key.Length, value);
            foreach (char c in key) hash = Mix(hash, default, c, 0);
        }
        return $"{Prefix}{hash:x16} {text}";
    }

    static ulong Mix(ulong hash, Vector3 at, int a, int b)
    {
        foreach (ulong value in (ReadOnlySpan<ulong>)[BitConverter.SingleToUInt32Bits(at.X), BitConverter.SingleToUInt32Bits(at.Y), BitConverter.SingleToUInt32Bits(at.Z), (uint)a, (uint)b])
        {
            hash ^= value + 0x9E3779B97F4A7C15UL + (hash << 6) + (hash >> 2);
            hash *= 0xBF58476D1CE4E5B9UL;
            hash ^= hash >> 31;
        }
        return hash;
    }
}
