namespace Pathfire.Engine.Content;

/// <summary>
/// An asset that stands for a value: a field of type <typeparamref name="T"/> names the asset's file (or writes it
/// inline) and holds the asset's <see cref="Value"/>, as a field of type Material holds a material asset's material.
/// </summary>
public abstract class ValueAsset<T> : Asset, IValueAsset
{
    public abstract T Value { get; }

    object? IValueAsset.Value => Value;
}

interface IValueAsset
{
    object? Value { get; }
}
