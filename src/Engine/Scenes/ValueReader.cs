/*
 * Fills the fields of components, assets and plain objects from parsed JSON. Bind takes the
 * entries one by one: TryRead picks a conversion by the field's type, the result passes the range
 * and required-layer checks, and only then is the field set. TryRead calls itself through
 * ReadList, ReadPlain and ReadPositional for nested values, extending the JSON path as it goes
 * down so that a problem points at the exact spot. Problems go to the context's collector and do
 * not end the pass, so one run can show several mistakes. What the methods share is the context,
 * the holder from which references are resolved, and a cache of range attributes.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Scenes;

/// <summary>Turns the JSON value of a field into a value of the field's type, resolving references; reports what was expected when it cannot.</summary>
static class ValueReader
{
    // Reading an attribute costs more than binding the value it guards, and every placement binds its fields again.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.FieldInfo, RangeAttribute?> ranges = new();

    /// <summary>Sets every field of <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public static void Bind(object target, IEnumerable<FieldEntry> fields, BindContext ctx, SceneObject holder)
    {
        foreach (var f in fields)
        {
            // A value that fails here or in a check below is skipped, so the field keeps what the
            // target already held and the remaining fields are still bound.
            if (!TryRead(f.Field.FieldType, f.Value, f.JsonPath, ctx, holder, out var value)) continue;
            if (!InRange(f.Field, value, f.JsonPath, ctx)) continue;
            // An empty list is a legal mask to TryReadMask, so a required field has to be checked
            // separately. Only fields present in the entries get this check; one the content
            // leaves out never comes through here.
            if (value is LayerMask { Bits: 0 } && f.Field.IsDefined(typeof(RequiredFieldAttribute), inherit: false))
            {
                ctx.Problems.Report(ctx.File, f.JsonPath, $"{f.Field.Name} names no layer, and {target.GetType().Name} needs at least one");
                continue;
            }
            f.Field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Null passes, because a nullable field without a value has no number to test.
    /// </summary>
    static bool InRange(System.Reflection.FieldInfo field, object? value, string path, BindContext ctx)
    {
        // A missing attribute is cached as null too, so fields without a range are also looked up
        // only once they are first met.
        var range = ranges.GetOrAdd(field, static f => (RangeAttribute?)Attribute.GetCustomAttribute(f, typeof(RangeAttribute)));
        if (range == null || value == null) return true;
        foreach (var (v, text) in Numbers(value))
        {
            // Both ends count as inside: with a range of 0 to 10, the values 0 and 10 pass. The
            // first number outside ends the check, so a vector yields one report at most.
            if (v >= range.Min && v <= range.Max) continue;
            string what = value is int or float or double ? field.Name : $"each number of {field.Name}";
            ctx.Problems.Report(ctx.File, path, $"{what} is {text}, outside its range {Number(range.Min)} to {Number(range.Max)}");
            return false;
        }
        return true;
    }

    // Each number with its text as the file would write it: a float keeps its own digits, not a double's.
    static IEnumerable<(double, string)> Numbers(object value) => value switch
    {
        Vector2 v => [Of(v.X), Of(v.Y)],
        Vector3 v => [Of(v.X), Of(v.Y), Of(v.Z)],
        Vector4 v => [Of(v.X), Of(v.Y), Of(v.Z), Of(v.W)],
        float f => [Of(f)],
        _ => [(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!)],
    };

    static (double, string) Of(float f) => (f, f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Invariant culture keeps the decimal point in messages as JSON writes it, whatever the
    /// machine's locale.
    /// </summary>
    static string Number(double d) => d.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// True means the value may be set, and it can still be null, as for a nullable type or an
    /// empty reference. On a mismatch a branch either fills in the expected text and falls through
    /// to the shared report at the end, or returns false itself where the problem is handled
    /// elsewhere. Branch order matters: the built-in types come first, and the plain-object case
    /// last because it would take almost any object.
    /// </summary>
    public static bool TryRead(Type type, JsonElement e, string path, BindContext ctx, SceneObject holder, out object? value)
    {
        value = null;
        string? expected = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // From here on the inner type is read, and its boxed value also fits the nullable field:
        // 2.5 for a float? becomes a boxed float. JSON null is accepted only before this
        // unwrapping, so a plain number or bool rejects it.
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            type = underlying;
        }

        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            expected = "true or false";
        }
        else if (type == typeof(int))
        {
            // TryGetInt32 throws on anything but a number, so the kind is tested first; it refuses
            // 2.5. Widening to long matters because Math.Abs of the smallest int would overflow
            // and throw.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) && Math.Abs((long)i) <= ContentLimits.Number) { value = i; return true; }
            expected = $"a whole number from {-ContentLimits.Number} to {ContentLimits.Number}";
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            if (TryReadNumber(e, out double d))
            {
                // Without the cast to object, the conditional would have the type double and box a
                // double, which reflection refuses to store in a float field.
                value = type == typeof(float) ? (object)(float)d : d;
                return true;
            }
            expected = $"a number from {-ContentLimits.Number} to {ContentLimits.Number}";
        }
        else if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            expected = "a text";
        }
        else if (type.IsEnum)
        {
            // Names are case-sensitive. Enum.TryParse also accepts numeric text, so IsDefined is
            // needed to turn away something like "99" when no member has that value.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), false, out var parsed) && Enum.IsDefined(type, parsed!))
            {
                value = parsed;
                return true;
            }
            expected = $"one of {string.Join(", ", Enum.GetNames(type))}";
        }
        else if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            // A quaternion is written as three angles, so it shares the count 3 with Vector3, and
            // the switch below has to tell the two apart by type.
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
            if (ReadNumbers(e, n, out var v))
            {
                value = n switch
                {
                    2 => new Vector2(v[0], v[1]),
                    4 => new Vector4(v[0], v[1], v[2], v[3]),
                    _ when type == typeof(Quaternion) => Rotations.Euler(v[0], v[1], v[2]),
                    _ => new Vector3(v[0], v[1], v[2]),
                };
                return true;
            }
            expected = type == typeof(Quaternion) ? "three Euler angles in degrees [x, y, z]" : $"{n} numbers";
            expected += $" from {-ContentLimits.Number} to {ContentLimits.Number}";
        }
        else if (type == typeof(Rgba))
        {
            if (ColorText.TryRead(e, out var color)) { value = color; return true; }
            expected = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        }
        else if (type == typeof(LayerMask))
        {
            try
            {
                // A malformed mask returns false and gets the expected text below. The exception
                // means instead that the layer names could not be read, and it is reported as that
                // problem rather than as a mistake in this field.
                if (TryReadMask(e, ctx.Content, out var mask)) { value = mask; return true; }
            }
            catch (ContentException x) { ctx.Problems.ReportUse(ctx.File, path, x); return false; }
            expected = $"a list of layer numbers from 0 to 31 or layer names ({ctx.Content.LayerNames.List}), \"everything\", \"nothing\", or {{ \"allBut\": [layers] }}";
        }
        else if (type == typeof(SceneObject) || type == typeof(Placement) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(type, e, path, ctx, holder, out value);
        }
        else if (type == typeof(Template))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                try { value = ctx.Content.LoadTemplate(e.GetString()!); return true; }
                catch (ContentException x) { ctx.Problems.ReportUse(ctx.File, path, x); return false; }
            }
            expected = "a template's resource path";
        }
        else if (typeof(Asset).IsAssignableFrom(type))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                // The exception describes what went wrong in loading, so it is reported together
                // with this field's path, and the method returns without adding an "expected"
                // message.
                try { value = ctx.Content.LoadAsset(type, e.GetString()!); return true; }
                catch (ContentException x) { ctx.Problems.ReportUse(ctx.File, path, x); return false; }
            }
            if (e.ValueKind == JsonValueKind.Object)
            {
                // Null means the inline asset could not be made; no further message is added here.
                value = ctx.Content.ReadInlineAsset(type, e, path, ctx, holder);
                return value != null;
            }
            expected = $"the resource path of a {type.Name}, or one written inline as an object";
        }
        else if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(type, e, path, ctx, holder, out value);
        }
        else if (ctx.Content.Types.ValueAssetFor(type) is { } assetType)
        {
            // The JSON is read as the asset, by path or inline, and only its value reaches the
            // field. The types tested above never get here, so a float is read as a number even if
            // an asset type for floats is registered.
            if (!TryRead(assetType, e, path, ctx, holder, out var asset)) return false;
            value = ((IValueAsset)asset!).Value;
            return true;
        }
        else if (e.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            // A struct may always come here, a class only with a public parameterless constructor.
            value = ReadPlain(type, e, path, ctx, holder);
            return value != null;
        }
        else
        {
            expected = $"a value of the type {type.Name}";
        }

        ctx.Problems.Report(ctx.File, path, $"expected {expected}, found {ContentJson.Describe(e)}");
        return false;
    }

    static bool ReadList(Type type, JsonElement e, string path, BindContext ctx, SceneObject holder, out object? value)
    {
        value = null;
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (e.ValueKind != JsonValueKind.Array)
        {
            ctx.Problems.Report(ctx.File, path, $"expected an array, found {ContentJson.Describe(e)}");
            return false;
        }
        // The list is built with the exact element type so that it can be assigned to the field as
        // it stands; for an array field it is only a buffer.
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            // Reading goes on after a bad element so that later ones are checked too, but one
            // failure discards the whole list. For ints, [1, "x", 3] reports the element [1] and
            // leaves the field alone. The index is counted separately because items.Count falls
            // behind after a failure.
            if (TryRead(elementType, item, $"{path}[{i}]", ctx, holder, out var v)) items.Add(v);
            else ok = false;
            i++;
        }
        if (!ok) return false;
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            items.CopyTo(array, 0);
            value = array;
        }
        else value = items;
        return true;
    }

    static object? ReadPlain(Type type, JsonElement e, string path, BindContext ctx, SceneObject holder)
    {
        var fields = BindableFields.Of(type);
        // The constructor route is taken only for a type with no bindable fields; otherwise the
        // object is created empty and its fields are set.
        if (fields.Count == 0 && PositionalConstructor(type) is { } constructor) return ReadPositional(constructor, e, path, ctx, holder);
        // For a struct this is a box, and Bind writes into that same box. Unboxing it to a typed
        // variable first would lose the writes.
        var target = Activator.CreateInstance(type)!;
        var entries = new List<FieldEntry>();
        foreach (var property in e.EnumerateObject())
        {
            // An unknown name is reported but does not reject the object. A name written twice
            // gives two entries bound in file order, so the later one wins if it can be read.
            if (fields.TryGetValue(property.Name, out var field)) entries.Add(new FieldEntry(field, property.Value, JsonPaths.Member(path, property.Name)));
            else ctx.Problems.Report(ctx.File, JsonPaths.Member(path, property.Name), $"unknown field of {type.Name}; its fields are {string.Join(", ", fields.Keys.Order(StringComparer.Ordinal))}");
        }
        Bind(target, entries, ctx, holder);
        return target;
    }

    /// <summary>A record written with a primary constructor is read by its parameters' names.</summary>
    static System.Reflection.ConstructorInfo? PositionalConstructor(Type type) =>
        type.GetConstructors().Where(c => c.GetParameters().Length > 0).OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();

    static object? ReadPositional(System.Reflection.ConstructorInfo constructor, JsonElement e, string path, BindContext ctx, SceneObject holder)
    {
        var parameters = constructor.GetParameters();
        var arguments = new object?[parameters.Length];
        bool ok = true;
        // Unlike in ReadPlain, an unknown name here makes the whole object fail. The loop only
        // checks names; the values are taken below in parameter order, whatever their order in the
        // JSON.
        foreach (var property in e.EnumerateObject())
            if (!parameters.Any(p => p.Name == property.Name))
            {
                ctx.Problems.Report(ctx.File, JsonPaths.Member(path, property.Name), $"unknown field of {constructor.DeclaringType!.Name}; its fields are {string.Join(", ", parameters.Select(p => p.Name))}");
                ok = false;
            }
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if (e.TryGetProperty(parameter.Name!, out var value))
            {
                if (TryRead(parameter.ParameterType, value, $"{path}.{parameter.Name}", ctx, holder, out var v)) arguments[i] = v;
                else ok = false;
            }
            else if (parameter.HasDefaultValue) arguments[i] = parameter.DefaultValue;
            else
            {
                ctx.Problems.Report(ctx.File, path, $"missing \"{parameter.Name}\" of {constructor.DeclaringType!.Name}");
                ok = false;
            }
        }
        // The constructor must not run with gaps: reflection turns a null argument for a value
        // type into its zero value, which would hide the failure.
        return ok ? constructor.Invoke(arguments) : null;
    }

    static bool ReadReference(Type type, JsonElement e, string path, BindContext ctx, SceneObject holder, out object? value)
    {
        value = null;
        // Null is a legal way to refer to no object, so it succeeds with a null value.
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.String)
        {
            ctx.Problems.Report(ctx.File, path, $"expected the path of an object (\"Parent/Child\", or \"./Child\" from this object), found {ContentJson.Describe(e)}");
            return false;
        }
        var target = ctx.Resolve(e.GetString()!, holder, out var error);
        if (target == null)
        {
            // Resolve can fail without giving an error text; the read then fails with no report
            // from here.
            if (error != null) ctx.Problems.Report(ctx.File, path, error);
            return false;
        }
        if (type == typeof(SceneObject)) value = target;
        else if (type == typeof(Placement)) value = target.Placement;
        else
        {
            Component? found = null;
            // The first match in the object's component order wins, and a field of a base type
            // accepts a derived component.
            foreach (var c in target.Components)
                if (type.IsInstanceOfType(c)) { found = c; break; }
            if (found == null)
            {
                ctx.Problems.Report(ctx.File, path, $"'{target.PathInScene}' has no {type.Name} component");
                return false;
            }
            value = found;
        }
        return true;
    }

    static bool ReadNumbers(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        // The length must match exactly. On a false return the array may be partly filled, so
        // callers use it only on success.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (!TryReadNumber(n, out double d)) return false;
            values[i++] = (float)d;
        }
        return true;
    }

    /// <summary>A number within <see cref="ContentLimits.Number"/>: far inside a float's range, so it stays finite as a float.</summary>
    internal static bool TryReadNumber(JsonElement e, out double value)
    {
        value = 0;
        // The negated comparison also rejects NaN, and an infinity from a literal too large for a
        // double, such as 1e999, fails it as well.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !(Math.Abs(d) <= ContentLimits.Number)) return false;
        value = d;
        return true;
    }

    /// <summary>
    /// A mask: "everything", "nothing", a list of layers (numbers or names from physics.json), or
    /// { "allBut": [...] } for every layer except those listed.
    /// </summary>
    static bool TryReadMask(JsonElement e, ContentStore content, out LayerMask mask)
    {
        mask = LayerMask.Nothing;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "everything": mask = LayerMask.Everything; return true;
                case "nothing": return true;
                default: return false;
            }
        }
        bool allBut = e.ValueKind == JsonValueKind.Object;
        // The object must hold "allBut" and nothing else. From here e is the inner list; it is
        // this method's own copy, so the caller's message still describes the whole value.
        if (allBut && (e.EnumerateObject().Count() != 1 || !e.TryGetProperty("allBut", out e))) return false;
        if (e.ValueKind != JsonValueKind.Array) return false;
        uint bits = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryReadLayer(item, content, out int layer)) return false;
            // Listing a layer twice changes nothing, since bits are combined with OR. The layer
            // must be 0 to 31 because C# uses only the low five bits of the shift count, so 32
            // would set layer 0.
            bits |= 1u << layer;
        }
        // [0, 3] gives the bits 1 + 8 = 9; under "allBut" they are inverted to 0xFFFFFFF6, and an
        // empty "allBut" list gives all 32 layers.
        mask = new LayerMask(allBut ? ~bits : bits);
        return true;
    }

    /// <summary>A layer by number (0 to 31) or by its name in physics.json; a name throws the problem of a physics.json that could not be read.</summary>
    internal static bool TryReadLayer(JsonElement e, ContentStore content, out int layer)
    {
        layer = -1;
        if (e.ValueKind == JsonValueKind.String)
        {
            // Thrown rather than returned as false, since otherwise a good name would be reported
            // as unknown when the real trouble is the names file. Layers given by number do not
            // depend on it.
            if (content.LayerNames.Unread is { } why) throw new ContentException(why.File, why.JsonPath, why.Problem);
            return content.LayerNames.TryGet(e.GetString()!, out layer);
        }
        // The cast to uint tests both ends at once: -1 becomes 4294967295 and fails. After a false
        // return the layer may hold an out-of-range number, so it must not be used.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out layer) && (uint)layer <= 31;
    }
}
