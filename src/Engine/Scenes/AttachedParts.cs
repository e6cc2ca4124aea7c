using System.Runtime.CompilerServices;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// What the layers above scenes keep with a host or a scene (the drawing components' registry, the overlay, a scene's
/// physics): one part of each type, made by the layer that owns it and disposed with its holder, so that scenes need
/// not know those layers.
/// </summary>
sealed class AttachedParts : IDisposable
{
    static int kinds;
    object?[] parts = [];

    static class Kind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref kinds) - 1;
    }

    public T? Find<T>() where T : class
    {
        int i = Kind<T>.Index;
        return i < parts.Length ? Unsafe.As<T>(parts[i]) : null;
    }

    /// <summary>The part of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new() => Find<T>() ?? Set(new T());

    public T Set<T>(T part) where T : class
    {
        int i = Kind<T>.Index;
        if (i >= parts.Length) Array.Resize(ref parts, Math.Max(i + 1, parts.Length * 2));
        parts[i] = part;
        return part;
    }

    /// <summary>Forgets the part of type <typeparamref name="T"/>, so that the next use makes it anew.</summary>
    public void Forget<T>() where T : class
    {
        if (Kind<T>.Index < parts.Length) parts[Kind<T>.Index] = null;
    }

    public void Dispose()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            (parts[i] as IDisposable)?.Dispose();
            parts[i] = null;
        }
    }
}
