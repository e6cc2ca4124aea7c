namespace Pathfire.Engine.Content;

/// <summary>Lets scene files set a non-public field: a value the level designer chooses.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>The interval a designer may choose a number from, both ends included; a file outside it does not load.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>
/// A field the file must give, because no default is right for every use (the layers a component works on, say):
/// left out, or a list of layers given empty, it is a load error naming the component, not a component that
/// silently does nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute;

/// <summary>Groups fields under a heading in editors and in documentation of the file format.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>Every bindable field of the asset must be written in its file: a missing value is a load error, not a silent default.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AllFieldsRequiredAttribute : Attribute;
