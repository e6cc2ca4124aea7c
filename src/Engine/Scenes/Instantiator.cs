using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Makes objects from entries: first every object and component of the file (so references may point forward),
/// then every field, the template's own values before the values that a scene sets on its copy.
/// Nothing runs: the caller attaches the finished trees.
/// </summary>
sealed class Instantiator
{
    readonly record struct PendingFields(object Target, IEnumerable<FieldEntry> Fields, BindContext Context, SceneObject Holder);

    readonly SceneHost host;
    readonly ContentStore content;
    readonly Problems problems;
    readonly List<PendingFields> pending = [];
    readonly HashSet<SceneObject> standIns = [];

    public Instantiator(SceneHost host, ContentStore content, Problems problems)
    {
        this.host = host;
        this.content = content;
        this.problems = problems;
    }

    public List<SceneObject> BuildScene(SceneBlueprint blueprint, Scene scene)
    {
        var roots = new List<SceneObject>();
        // The context receives the roots list while it is still empty; it is full by the time
        // BindPending runs, so a field may refer to a root further down the file.
        var ctx = BindContext.ForScene(content, problems, blueprint.File, roots, standIns);
        foreach (var objectBlueprint in blueprint.Objects) roots.Add(Build(objectBlueprint, null, scene, ctx));
        BindPending();
        return roots;
    }

    public SceneObject BuildTemplate(Template template, Scene scene)
    {
        var root = BuildTemplateCopy(template, null, scene);
        BindPending();
        return root;
    }

    SceneObject Build(ObjectBlueprint blueprint, Placement? parent, Scene scene, BindContext ctx)
    {
        if (blueprint.Template == null)
        {
            var plain = BuildPlain(blueprint, parent, scene, ctx);
            if (blueprint.TemplateFailed) standIns.Add(plain);
            return plain;
        }

        var obj = BuildTemplateCopy(blueprint.Template, parent, scene);
        // An empty name in the scene keeps the name from the template.
        if (blueprint.Name.Length > 0) obj.Name = blueprint.Name;
        ApplyObjectValues(obj, blueprint);
        foreach (var componentBlueprint in blueprint.Components) AddComponent(obj, componentBlueprint, ctx);
        foreach (var child in blueprint.Children) Build(child, obj.Placement, scene, ctx);
        // Overrides come after the added components and children, so their path and type search
        // covers those as well. The first component that is of the type, or derived from it, is
        // taken.
        foreach (var o in blueprint.Overrides)
        {
            var target = o.ObjectPath.Length == 0 ? obj : obj.Find(o.ObjectPath);
            if (target == null)
            {
                problems.Report(blueprint.File, o.JsonPath, $"the copy of {blueprint.Template.ResourcePath} has no object at '{o.ObjectPath}'");
                continue;
            }
            Component? component = null;
            foreach (var c in target.Components)
                if (o.ComponentType.IsInstanceOfType(c)) { component = c; break; }
            if (component == null)
            {
                problems.Report(blueprint.File, o.JsonPath, $"'{target.Name}' in the copy of {blueprint.Template.ResourcePath} has no {o.ComponentType.Name} component");
                continue;
            }
            if (o.Enabled is bool enabled) component.Enabled = enabled;
            pending.Add(new PendingFields(component, o.Fields, ctx, target));
        }
        return obj;
    }

    SceneObject BuildTemplateCopy(Template template, Placement? parent, Scene scene)
    {
        var ctx = BindContext.ForTemplate(content, problems, template.Root.File, standIns);
        var root = BuildPlain(template.Root, parent, scene, ctx);
        // Setting the root this late is in time, because fields are bound only after the building
        // is done.
        ctx.TemplateRoot = root;
        return root;
    }

    SceneObject BuildPlain(ObjectBlueprint blueprint, Placement? parent, Scene scene, BindContext ctx)
    {
        var obj = new SceneObject(host, scene, blueprint.Name);
        scene.Add(obj);
        ApplyObjectValues(obj, blueprint);
        // With keepWorld false, the position, rotation and scale just applied stay as they are and
        // count relative to the parent.
        if (parent != null) obj.Placement.SetParent(parent, keepWorld: false);
        foreach (var componentBlueprint in blueprint.Components) AddComponent(obj, componentBlueprint, ctx);
        foreach (var child in blueprint.Children) Build(child, obj.Placement, scene, ctx);
        return obj;
    }

    /// <summary>
    /// Null means the blueprint gives no value, and the object keeps what it has. A scene that sets
    /// only Position on a copy leaves the template's rotation and scale in place.
    /// </summary>
    static void ApplyObjectValues(SceneObject obj, ObjectBlueprint blueprint)
    {
        if (blueprint.Tag != null) obj.Tag = blueprint.Tag;
        if (blueprint.Layer is int layer) obj.Layer = layer;
        if (blueprint.Active is bool active) obj.ActiveSelf = active;
        if (blueprint.Position is { } position) obj.Placement.LocalPosition = position;
        if (blueprint.Rotation is { } rotation) obj.Placement.LocalRotation = Rotations.Euler(rotation);
        if (blueprint.Scale is { } scale) obj.Placement.LocalScale = scale;
    }

    void AddComponent(SceneObject obj, ComponentBlueprint blueprint, BindContext ctx)
    {
        var component = (Component)Activator.CreateInstance(blueprint.Type)!;
        // Set before the component has an object, so the setter finds no Lifecycle to sync with.
        component.Enabled = blueprint.Enabled;
        component.Source = $"{ctx.File}: {blueprint.JsonPath}";
        obj.AddComponent(component);
        pending.Add(new PendingFields(component, blueprint.Fields, ctx, obj));
    }

    void BindPending()
    {
        // Binding may load templates whose own copies are not made here, so the list does not grow while walked.
        foreach (var p in pending) ValueReader.Bind(p.Target, p.Fields, p.Context, p.Holder);
        // A field the file gives but gets wrong is reported as such; only the fields it never gives are missing.
        var given = new Dictionary<Component, HashSet<string>>();
        // One component can have several entries, so their field names are merged before the
        // check: a required field given by the template is not missing because the scene's
        // override leaves it out.
        foreach (var p in pending)
            if (p.Target is Component component)
            {
                if (!given.TryGetValue(component, out var names)) given[component] = names = [];
                foreach (var entry in p.Fields) names.Add(entry.Field.Name);
            }
        foreach (var (component, names) in given) RequiredFields.Check(component, names, problems);
        pending.Clear();
    }
}
