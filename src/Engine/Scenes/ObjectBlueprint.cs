using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Pathfire.Engine.Scenes;

/// <summary>One object of a scene or template file, as read and checked, before any object is made from it.</summary>
sealed class ObjectBlueprint
{
    public required string File { get; init; }
    public required string JsonPath { get; init; }
    public string Name { get; set; } = "";
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }

    /// <summary>Set when the object is a copy of a template; the other values then override the template's.</summary>
    public Template? Template { get; set; }

    /// <summary>A copy of a template that could not be read (reported where it failed): what it would hold is unknown.</summary>
    public bool TemplateFailed { get; set; }

    public List<ComponentBlueprint> Components { get; } = [];
    public List<ObjectBlueprint> Children { get; } = [];
    public List<OverrideBlueprint> Overrides { get; } = [];
}

sealed class ComponentBlueprint
{
    public required Type Type { get; init; }
    public required string JsonPath { get; init; }
    public bool Enabled { get; set; } = true;
    public List<FieldEntry> Fields { get; } = [];
}

/// <summary>Field values for a component of a template copy, addressed by the object's path inside the copy and the component's type.</summary>
sealed class OverrideBlueprint
{
    public required string ObjectPath { get; init; }
    public required Type ComponentType { get; init; }
    public required string JsonPath { get; init; }
    public bool? Enabled { get; set; }
    public List<FieldEntry> Fields { get; } = [];
}

sealed record FieldEntry(FieldInfo Field, JsonElement Value, string JsonPath);

sealed class SceneBlueprint
{
    public required string File { get; init; }
    public List<ObjectBlueprint> Objects { get; } = [];
}
