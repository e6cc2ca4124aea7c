/*
 * Builds live object trees in a scene from parsed specs, either a whole scene file or one
 * template. Build sends a spec that uses a template through BuildTemplateCopy and then lays the
 * spec's own values over the copy; other specs go to BuildPlain, which recurses through Build for
 * children. Both routes queue component fields in the shared pending list, which the two public
 * methods empty with BindPending once the trees stand.
 */
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Math;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Content;

/// <summary>
/// Makes objects from specs: first every object and component of the file (so references may point forward),
/// then every field, the template's own values before the values that a scene sets on its copy.
/// Nothing runs: the caller attaches the finished trees.
/// </summary>
internal sealed class Instantiator
{
    readonly record struct PendingFields(object Target, IEnumerable<FieldSpec> Fields, BindContext Context, SceneObject Holder);

    readonly GameHost host;
    readonly ContentStore content;
    readonly Problems problems;
    /// <summary>
    /// Binding follows queue order, so a template's fields must be queued before the overrides
    /// meant to replace them.
    /// </summary>
    readonly List<PendingFields> pending = [];

    public Instantiator(GameHost host, ContentStore content, Problems problems)
    {
        this.host = host;
        this.content = content;
        this.problems = problems;
    }

    public List<SceneObject> BuildScene(SceneSpec spec, Scene scene)
    {
        var roots = new List<SceneObject>();
        // The context takes the list while it is still empty; the loop fills it before any field
        // is bound.
        var ctx = BindContext.ForScene(content, problems, spec.File, roots);
        foreach (var objectSpec in spec.Objects) roots.Add(Build(objectSpec, null, scene, ctx));
        BindPending();
        return roots;
    }

    public SceneObject BuildTemplate(Template template, Scene scene)
    {
        var root = BuildTemplateCopy(template, null, scene);
        BindPending();
        return root;
    }

    SceneObject Build(ObjectSpec spec, Placement? parent, Scene scene, BindContext ctx)
    {
        if (spec.Template == null) return BuildPlain(spec, parent, scene, ctx);

        var obj = BuildTemplateCopy(spec.Template, parent, scene);
        if (spec.Name.Length > 0) obj.Name = spec.Name;
        ApplyObjectValues(obj, spec);
        foreach (var componentSpec in spec.Components) AddComponent(obj, componentSpec, ctx);
        foreach (var child in spec.Children) Build(child, obj.Placement, scene, ctx);
        // Overrides come after the added components and children, and their fields are queued with
        // the context of the file that uses the template, not the template's.
        foreach (var o in spec.Overrides)
        {
            var target = o.ObjectPath.Length == 0 ? obj : obj.Find(o.ObjectPath);
            if (target == null)
            {
                problems.Report(spec.File, o.JsonPath, $"the copy of {spec.Template.ResourcePath} has no object at '{o.ObjectPath}'");
                continue;
            }
            Component? component = null;
            // The first component of the type, or of one derived from it, takes the override; a
            // second one on the same object is out of reach.
            foreach (var c in target.Components)
                if (o.ComponentType.IsInstanceOfType(c)) { component = c; break; }
            if (component == null)
            {
                problems.Report(spec.File, o.JsonPath, $"'{target.Name}' in the copy of {spec.Template.ResourcePath} has no {o.ComponentType.Name} component");
                continue;
            }
            if (o.Enabled is bool enabled) component.Enabled = enabled;
            pending.Add(new PendingFields(component, o.Fields, ctx, target));
        }
        return obj;
    }

    SceneObject BuildTemplateCopy(Template template, Placement? parent, Scene scene)
    {
        var ctx = BindContext.ForTemplate(content, problems, template.Root.File);
        var root = BuildPlain(template.Root, parent, scene, ctx);
        // The root exists only once the tree is built, which is in time because fields bind later.
        ctx.TemplateRoot = root;
        return root;
    }

    SceneObject BuildPlain(ObjectSpec spec, Placement? parent, Scene scene, BindContext ctx)
    {
        var obj = new SceneObject(host, scene, spec.Name);
        scene.Add(obj);
        ApplyObjectValues(obj, spec);
        // With keepWorld false the local values just applied count relative to the parent:
        // position (1, 0, 0) means one unit from it.
        if (parent != null) obj.Placement.SetParent(parent, keepWorld: false);
        foreach (var componentSpec in spec.Components) AddComponent(obj, componentSpec, ctx);
        foreach (var child in spec.Children) Build(child, obj.Placement, scene, ctx);
        return obj;
    }

    /// <summary>
    /// A null value leaves what the object has: on a template copy, a spec giving only Scale keeps
    /// the template's position and rotation.
    /// </summary>
    static void ApplyObjectValues(SceneObject obj, ObjectSpec spec)
    {
        if (spec.Tag != null) obj.Tag = spec.Tag;
        if (spec.Layer is int layer) obj.Layer = layer;
        if (spec.Active is bool active) obj.ActiveSelf = active;
        if (spec.Position is { } position) obj.Placement.LocalPosition = position;
        if (spec.Rotation is { } rotation) obj.Placement.LocalRotation = Rotations.Euler(rotation);
        if (spec.Scale is { } scale) obj.Placement.LocalScale = scale;
    }

    void AddComponent(SceneObject obj, ComponentSpec spec, BindContext ctx)
    {
        // The component type needs a public parameterless constructor, or creation throws.
        var component = (Component)Activator.CreateInstance(spec.Type)!;
        component.Enabled = spec.Enabled;
        obj.AddComponent(component);
        pending.Add(new PendingFields(component, spec.Fields, ctx, obj));
    }

    void BindPending()
    {
        // Binding may load templates whose own copies are not made here, so the list does not grow while walked.
        foreach (var p in pending) ValueReader.Bind(p.Target, p.Fields, p.Context, p.Holder);
        // Without this, a second build by the same instance would bind the earlier components
        // again.
        pending.Clear();
    }
}
