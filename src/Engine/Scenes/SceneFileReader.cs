/*
 * Turns the parsed JSON of a scene or template file into blueprints: plain trees of objects,
 * components and overrides that other code later builds from. ReadScene and ReadTemplateRoot are
 * the ways in; both go through ReadObject, which calls itself for children and hands components
 * and overrides to ReadFields. Bad input goes to the shared problem list with the file and a JSON
 * path such as $.objects[2].children[0].layer, and reading goes on where it can, so one pass can
 * gather many problems. A returned blueprint is therefore no proof that the input was valid; the
 * problem list tells that.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Scenes;

/// <summary>Reads scene and template files into checked object entries. Values of component fields are checked later, when objects are made.</summary>
sealed class SceneFileReader
{
    /// <summary>
    /// Compared case-sensitively, so "Name" is reported as unknown. The set also supplies the list
    /// of keys in that message, so a key newly read in ReadObject has to be added here too.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "override"];

    readonly ContentStore content;
    readonly Problems problems;
    readonly string file;

    public SceneFileReader(ContentStore content, Problems problems, string file)
    {
        this.content = content;
        this.problems = problems;
        this.file = file;
    }

    /// <summary>
    /// Gives a scene even for bad input, empty or holding the objects that could be read.
    /// SceneManager.BuildForCheck compares the problem count before and after for this reason.
    /// </summary>
    public SceneBlueprint ReadScene(JsonElement root)
    {
        var scene = new SceneBlueprint { File = file };
        if (!ExpectKind(root, JsonValueKind.Object, "$", "an object with \"objects\"")) return scene;
        foreach (var property in root.EnumerateObject())
            if (property.Name != "objects") problems.Report(file, $"$.{property.Name}", "unknown key; a scene file holds only \"objects\"");
        if (!root.TryGetProperty("objects", out var objects))
        {
            problems.Report(file, "$", "missing \"objects\" (the list of the scene's root objects)");
            return scene;
        }
        if (!ExpectKind(objects, JsonValueKind.Array, "$.objects", "an array of objects")) return scene;
        int i = 0;
        foreach (var element in objects.EnumerateArray())
        {
            // The index advances for a refused entry as well, so paths keep matching the file: if
            // entry 1 is not an object, the next one is still $.objects[2].
            var blueprint = ReadObject(element, $"$.objects[{i++}]");
            if (blueprint != null) scene.Objects.Add(blueprint);
        }
        CheckSiblingNames(scene.Objects);
        return scene;
    }

    /// <summary>
    /// The file's top value is itself the object, hence the bare "$". The root has no siblings
    /// here; a copy that takes over its name is checked among its own siblings through
    /// EffectiveName.
    /// </summary>
    public ObjectBlueprint? ReadTemplateRoot(JsonElement root) => ReadObject(root, "$");

    /// <summary>
    /// Null only when the element is not a JSON object. Any other problem leaves that one property
    /// unset and reading continues.
    /// </summary>
    ObjectBlueprint? ReadObject(JsonElement element, string path)
    {
        if (!ExpectKind(element, JsonValueKind.Object, path, "an object")) return null;
        var blueprint = new ObjectBlueprint { File = file, JsonPath = path };
        foreach (var property in element.EnumerateObject())
            if (!ObjectKeys.Contains(property.Name))
                problems.Report(file, JsonPaths.Member(path, property.Name), $"unknown key; an object may have {string.Join(", ", ObjectKeys)}");

        // Read before the name and the overrides, because both depend on whether a template was
        // named and loaded.
        if (element.TryGetProperty("template", out var templateElement))
        {
            if (ExpectKind(templateElement, JsonValueKind.String, $"{path}.template", "a template's resource path"))
            {
                try { blueprint.Template = content.LoadTemplate(templateElement.GetString()!); }
                catch (ContentException e)
                {
                    problems.ReportUse(file, $"{path}.template", e);
                    // Records that a template was asked for but could not be loaded, which a null
                    // Template alone would not tell from an object without one.
                    blueprint.TemplateFailed = true;
                }
            }
        }
        else if (element.TryGetProperty("override", out _))
        {
            problems.Report(file, $"{path}.override", "only a template copy (an object with \"template\") can override component fields");
        }

        // A template copy may leave out its name. The fallback tests for the "template" key as
        // well as the loaded template, so a copy whose template failed to load is not also
        // reported for a missing name.
        if (element.TryGetProperty("name", out var name) && ExpectKind(name, JsonValueKind.String, $"{path}.name", "a text"))
            blueprint.Name = name.GetString()!;
        else if (blueprint.Template == null && !element.TryGetProperty("template", out _))
            problems.Report(file, path, "missing \"name\"");
        if (element.TryGetProperty("tag", out var tag) && ExpectKind(tag, JsonValueKind.String, $"{path}.tag", "a text"))
            blueprint.Tag = tag.GetString();
        if (element.TryGetProperty("layer", out var layer))
        {
            // Reading a layer can throw a ContentException, besides simply not matching. Catching
            // it here ties the failure to this use and lets the remaining keys be read.
            try
            {
                if (ValueReader.TryReadLayer(layer, content, out int l)) blueprint.Layer = l;
                else problems.Report(file, $"{path}.layer", $"expected a layer number from 0 to 31 or one of the names {content.LayerNames.List}");
            }
            catch (ContentException x) { problems.ReportUse(file, $"{path}.layer", x); }
        }
        if (element.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) blueprint.Active = active.GetBoolean();
            else problems.Report(file, $"{path}.active", "expected true or false");
        }
        blueprint.Position = ReadVector(element, "position", path, -ContentLimits.World, ContentLimits.World, " (the world's bound)");
        blueprint.Rotation = ReadVector(element, "rotation", path, -ContentLimits.Number, ContentLimits.Number, " degrees");
        // One limit serves both ends: the lower bound is its reciprocal.
        blueprint.Scale = ReadVector(element, "scale", path, 1 / ContentLimits.Scale, ContentLimits.Scale, "");

        if (element.TryGetProperty("components", out var components) && ExpectKind(components, JsonValueKind.Array, $"{path}.components", "an array of components"))
        {
            int i = 0;
            foreach (var c in components.EnumerateArray())
            {
                var component = ReadComponent(c, $"{path}.components[{i++}]");
                if (component != null) blueprint.Components.Add(component);
            }
        }
        if (element.TryGetProperty("children", out var children) && ExpectKind(children, JsonValueKind.Array, $"{path}.children", "an array of objects"))
        {
            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                var child = ReadObject(c, $"{path}.children[{i++}]");
                if (child != null) blueprint.Children.Add(child);
            }
            CheckSiblingNames(blueprint.Children);
        }
        // Needs a loaded template. When loading failed, that problem is already reported and the
        // overrides are passed over.
        if (blueprint.Template != null && element.TryGetProperty("override", out var overrides))
            ReadOverrides(blueprint, overrides, $"{path}.override");
        return blueprint;
    }

    /// <summary>
    /// Null when the type is missing or unknown, since the fields can only be looked up on a known
    /// type.
    /// </summary>
    ComponentBlueprint? ReadComponent(JsonElement element, string path)
    {
        if (!ExpectKind(element, JsonValueKind.Object, path, "an object with \"type\"")) return null;
        if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            problems.Report(file, path, "missing \"type\" (the component's type name)");
            return null;
        }
        string typeName = typeElement.GetString()!;
        if (!content.Types.TryGetComponent(typeName, out var type))
        {
            problems.Report(file, $"{path}.type", $"unknown component type '{typeName}'");
            return null;
        }
        var blueprint = new ComponentBlueprint { Type = type, JsonPath = path };
        ReadFields(type, element, path, blueprint.Fields, enabled => blueprint.Enabled = enabled);
        return blueprint;
    }

    void ReadOverrides(ObjectBlueprint blueprint, JsonElement overrides, string path)
    {
        if (!ExpectKind(overrides, JsonValueKind.Object, path, "an object whose keys are \"Type\" or \"child/path/Type\"")) return;
        foreach (var property in overrides.EnumerateObject())
        {
            string key = property.Name;
            // The last slash splits the key, as type names follow the object path:
            // "Arm/Hand/Light" gives the path "Arm/Hand" and the type "Light", while plain "Light"
            // gives an empty path.
            int slash = key.LastIndexOf('/');
            string objectPath = slash < 0 ? "" : key[..slash];
            string typeName = slash < 0 ? key : key[(slash + 1)..];
            string overridePath = JsonPaths.Member(path, key);
            if (!content.Types.TryGetComponent(typeName, out var type))
            {
                problems.Report(file, overridePath, $"unknown component type '{typeName}'");
                continue;
            }
            if (!ExpectKind(property.Value, JsonValueKind.Object, overridePath, "an object of field values")) continue;
            var o = new OverrideBlueprint { ObjectPath = objectPath, ComponentType = type, JsonPath = overridePath };
            ReadFields(type, property.Value, overridePath, o.Fields, enabled => o.Enabled = enabled);
            blueprint.Overrides.Add(o);
        }
    }

    /// <summary>
    /// Shared by components and overrides. They are different blueprint classes, so the caller
    /// passes its own field list and a setter for the switch; the setter is called only for a real
    /// true or false, leaving Enabled untouched otherwise.
    /// </summary>
    void ReadFields(Type type, JsonElement element, string path, List<FieldEntry> into, Action<bool> setEnabled)
    {
        var fields = BindableFields.Of(type);
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "type") continue;
            string fieldPath = JsonPaths.Member(path, property.Name);
            // Handled before the field lookup, so "enabled" always means the component's switch,
            // never a bindable field.
            if (property.Name == "enabled")
            {
                if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) setEnabled(property.Value.GetBoolean());
                else problems.Report(file, fieldPath, "expected true or false");
                continue;
            }
            if (!fields.TryGetValue(property.Name, out var field))
            {
                problems.Report(file, fieldPath, $"unknown field of {type.Name}; its fields are {string.Join(", ", fields.Keys.Order(StringComparer.Ordinal))}");
                continue;
            }
            // The clone keeps the value usable after the JsonDocument it came from is disposed.
            // The path goes along so that a later check of the value can name its place. A key
            // written twice gives two entries, in file order.
            into.Add(new FieldEntry(field, property.Value.Clone(), fieldPath));
        }
    }

    /// <summary>
    /// Null for an absent key as well as for a bad value; only the second is reported. The bounds
    /// are inclusive.
    /// </summary>
    Vector3? ReadVector(JsonElement element, string key, string path, float min, float max, string unit)
    {
        if (!element.TryGetProperty(key, out var value)) return null;
        // The length is checked first, so the loop below cannot write past the three slots.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            Span<float> v = stackalloc float[3];
            int i = 0;
            bool ok = true;
            foreach (var n in value.EnumerateArray())
            {
                // Written as a negated range test so that NaN, which fails every comparison, is
                // refused too.
                if (!ValueReader.TryReadNumber(n, out double d) || !(d >= min && d <= max)) { ok = false; break; }
                v[i++] = (float)d;
            }
            if (ok) return new Vector3(v[0], v[1], v[2]);
        }
        // One message covers a wrong kind, a wrong length and a number out of range. The invariant
        // culture keeps the decimal point the same on every machine.
        problems.Report(file, JsonPaths.Member(path, key), $"expected three numbers [x, y, z], each from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}{unit}");
        return null;
    }

    void CheckSiblingNames(List<ObjectBlueprint> siblings)
    {
        // Equal names are fine until a reference path has to pass through them; the resolver reports that.
        foreach (var s in siblings)
            if (EffectiveName(s).Contains('/'))
                problems.Report(file, $"{s.JsonPath}.name", "a name may not contain '/', which separates the parts of object paths");
    }

    /// <summary>
    /// An object's own name wins; a nameless copy goes by its template root's name, so a copy of a
    /// template with root "Crate" is "Crate". Without a loaded template the name is returned as it
    /// is, even when empty.
    /// </summary>
    internal static string EffectiveName(ObjectBlueprint s) => s.Name.Length > 0 || s.Template == null ? s.Name : s.Template.Root.Name;

    /// <summary>
    /// Reports the mismatch itself, so a caller that gets false only has to skip the value.
    /// </summary>
    bool ExpectKind(JsonElement element, JsonValueKind kind, string path, string expected)
    {
        if (element.ValueKind == kind) return true;
        problems.Report(file, path, $"expected {expected}, found {ContentJson.Describe(element)}");
        return false;
    }
}
