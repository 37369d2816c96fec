/*
 * Turns the parsed JSON of one content file into detached object trees, adding problems to the
 * session's shared error list and carrying on, so one load can report many of them. The first pass
 * walks the elements recursively, makes objects and components, and queues a PendingFields entry
 * for each set of field values. BindFields then works through that queue, and for a scene
 * RunSceneFileBuilds comes last, since its components read fields that must already be set. A
 * template copy calls back into the session, which builds and binds the other file with a builder
 * of its own before the copy is cloned here.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Builds the objects of one scene or template file as detached trees (no runtime, no scene), in
/// two passes: <see cref="BuildScene"/> or <see cref="BuildTemplate"/> makes every object and
/// component, then <see cref="BindFields"/> sets the designer fields, so references may point
/// forward. Nothing wakes here; the caller places the finished trees in a scene.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    static readonly string[] SceneKeys = ["scene", "settings", "objects"];
    static readonly string[] TemplateKeys = ["template", "root"];
    static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Spreads ObjectKeys, so it must stay below it: static initialisers run in textual order, and
    /// above it the array would still be null.
    /// </summary>
    static readonly string[] InstanceKeys = [.. ObjectKeys, "template", "fields", "overrides"];

    readonly FileLocation file;
    /// <summary>
    /// Paths holds this same list, so objects added later are found by it. Add to the list, but do
    /// not replace it.
    /// </summary>
    readonly List<GameObject> roots = new();
    /// <summary>
    /// Filled in the order values must be applied. When two entries set the same field of one
    /// component, the later one wins.
    /// </summary>
    readonly List<PendingFields> pending = new();

    /// <summary>
    /// Field values waiting for the second pass. Element is only a view into its JsonDocument, so
    /// the document must stay undisposed until BindFields has run. SkipKeys names the properties of
    /// Element that are not fields of this component.
    /// </summary>
    readonly record struct PendingFields(Component Component, JsonElement Element, FileLocation At, string[] SkipKeys);

    public ObjectTreeBuilder(LoadSession session, FileLocation file)
    {
        Session = session;
        this.file = file;
        // The reader receives this builder while it is still being constructed: Session and file
        // are already set, Paths is not.
        Values = new ValueReader(this);
        Paths = new ObjectPaths(roots);
    }

    public LoadSession Session { get; }
    public ValueReader Values { get; }
    public ObjectPaths Paths { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    FileErrors Errors => Session.Errors;

    /// <summary>First pass of a scene file: its root objects; returns the "settings" element if any.</summary>
    public JsonElement? BuildScene(JsonElement doc, string sceneName)
    {
        if (doc.ValueKind != JsonValueKind.Object) { Errors.Add(file, "a scene file must be an object { \"scene\": ..., \"objects\": [...] }"); return null; }
        SceneJson.CheckKeys(doc, file, Errors, SceneKeys);
        // The "scene" key may be left out, but when present it must match the expected name
        // exactly, case included. A mismatch does not stop the build, so problems in the objects
        // are still collected.
        if (doc.TryGetProperty("scene", out var name) && (name.ValueKind != JsonValueKind.String || name.GetString() != sceneName))
            Errors.Add(file, $"\"scene\" is {SceneJson.Describe(name)} but the file is the scene '{sceneName}'");
        if (doc.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) Errors.Add(file, $"\"objects\" must be a list, got {SceneJson.Describe(objects)}");
            else
            {
                int i = 0;
                // The index advances for rejected elements too, so "objects[2]" in a message is
                // the third entry of the list whatever happened to the first two. Only elements
                // that are not JSON objects yield null and are left out of the roots.
                foreach (var o in objects.EnumerateArray())
                    if (BuildObject(o, null, null, $"objects[{i++}]", null) is { } root) roots.Add(root);
            }
        }
        // Null means the key is absent. A "settings" written as null still comes back as an
        // element, of kind Null.
        return doc.TryGetProperty("settings", out var settings) ? settings : null;
    }

    /// <summary>First pass of a template file: fills the template's root object.</summary>
    public void BuildTemplate(JsonElement doc, Template template)
    {
        if (doc.ValueKind != JsonValueKind.Object) { Errors.Add(file, "a template file must be an object { \"template\": ..., \"root\": {...} }"); return; }
        SceneJson.CheckKeys(doc, file, Errors, TemplateKeys);
        if (doc.TryGetProperty("template", out var name) && (name.ValueKind != JsonValueKind.String || name.GetString() != template.Name))
            Errors.Add(file, $"\"template\" is {SceneJson.Describe(name)} but the file is the template '{template.Name}'");
        // The template's existing root object is registered before its content is read, so Roots
        // holds it even when one of the checks below ends the build early.
        roots.Add(template.Root);
        if (!doc.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
        {
            Errors.Add(file, "a template file needs a \"root\" object");
            return;
        }
        // BuildObject prefers the object passed as its target over a fresh clone, so a copied
        // template named here would have its content silently dropped. That is why the key is
        // refused.
        if (root.TryGetProperty("template", out _))
        {
            Errors.Add(file, "a template's root cannot itself be a copy of another template; place the copy as a child");
            return;
        }
        // Fills the root in place instead of making a new object, because the session hands out
        // this Template instance while it is still being built, to fields that refer to their own
        // kind.
        BuildObject(root, null, null, "root", template.Root);
    }

    /// <summary>
    /// Makes one object and its subtree from its element (into <paramref name="into"/> for a
    /// template root). Null when the element is not an object at all.
    /// </summary>
    GameObject? BuildObject(JsonElement e, GameObject? parent, string? parentPath, string slot, GameObject? into)
    {
        // Until this object has a name, problems are located at its parent, with the slot, such as
        // "children[1]", telling which entry is meant.
        var parentAt = parentPath is null ? file : file.AtObject(parentPath);
        if (e.ValueKind != JsonValueKind.Object)
        {
            Errors.Add(parentAt, $"{slot}: expected an object {{ \"name\": ... }}, got {SceneJson.Describe(e)}");
            return null;
        }
        bool isInstance = e.TryGetProperty("template", out var templateName);
        // The name comes from the first source that has one: the "name" key, the existing template
        // root, the copied template's root, the template's file name, and last the slot text,
        // which is used only after an error is reported.
        string? name = ReadName(e, parentAt, slot) ?? into?.Name;
        Template? template = null;
        if (isInstance)
        {
            if (templateName.ValueKind != JsonValueKind.String)
                Errors.Add(parentAt, $"{slot}: \"template\" must be a template name, got {SceneJson.Describe(templateName)}");
            else
            {
                var wanted = templateName.GetString()!;
                // The final path is not known yet, so the location uses the given name or else the
                // template's. Asking for an instance makes the session refuse a template placed
                // inside itself, which would otherwise never finish cloning.
                template = Session.GetTemplate(wanted, file.AtObject(Join(parentPath, name ?? wanted)), forInstance: true);
                name ??= template?.Root.Name ?? wanted;
            }
        }
        if (name is null)
        {
            Errors.Add(parentAt, $"{slot}: an object needs a \"name\"");
            name = slot;
        }
        string path = Join(parentPath, name);
        var at = file.AtObject(path);
        SceneJson.CheckKeys(e, at, Errors, isInstance ? InstanceKeys : ObjectKeys);

        // A template that failed to load leaves an empty stand-in, so references to it do not add noise.
        var go = into ?? (template is not null ? Cloner.Clone(template.Root, null) : new GameObject(name, null, null));
        // Needed for clones, which arrive with the template root's name, while path lookups
        // compare the name given in this file.
        go.Name = name;
        // Attached before its own children are built, with local values kept, so position,
        // rotation and scale below are relative to the parent.
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorld: false);

        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } t) go.Tag = t;
            else Errors.Add(at.AtField("tag"), $"expected a tag name, got {SceneJson.Describe(tag)}");
        }
        // A missing key reads as null and fails the pattern, so a copy keeps the value from its
        // template and a new object keeps its default. The same holds for position, rotation and
        // scale.
        if (ReadPlain(e, "active", typeof(bool), at) is bool active) go.SetActive(active);
        if (ReadPlain(e, "position", typeof(Vector3), at) is Vector3 position) go.Transform.LocalPosition = position;
        if (ReadPlain(e, "rotation", typeof(Quaternion), at) is Quaternion rotation) go.Transform.LocalRotation = rotation;
        if (e.TryGetProperty("scale", out var scale))
        {
            // A single number scales all axes alike: 2 becomes (2, 2, 2).
            if (scale.ValueKind == JsonValueKind.Number) go.Transform.LocalScale = new Vector3((float)scale.GetDouble());
            else if (ReadPlain(e, "scale", typeof(Vector3), at) is Vector3 s) go.Transform.LocalScale = s;
        }

        if (e.TryGetProperty("components", out var components))
        {
            // On a template copy these components come in addition to the cloned ones, and since
            // they are added before "fields" is matched below, they count as candidates there too.
            if (components.ValueKind != JsonValueKind.Array) Errors.Add(at.AtField("components"), $"expected a list, got {SceneJson.Describe(components)}");
            else foreach (var c in components.EnumerateArray()) AddComponent(go, c, at);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Errors.Add(at.AtField("children"), $"expected a list, got {SceneJson.Describe(children)}");
            else
            {
                int i = 0;
                // The result can be ignored, as a built child is already attached to its parent.
                foreach (var child in children.EnumerateArray()) BuildObject(child, go, path, $"children[{i++}]", null);
            }
        }
        // Both steps need the components and children above in place. Fields are queued before
        // overrides, so a field set in both ends with the value from "overrides". If the template
        // failed to load, both are skipped, since every name in them would be reported as unknown.
        if (template is not null && e.TryGetProperty("fields", out var fields)) QueueRootFields(go, fields, at, template.Name);
        if (template is not null && e.TryGetProperty("overrides", out var overrides)) QueueOverrides(go, overrides, at, template.Name);
        return go;
    }

    /// <summary>
    /// Null without an error when the key is absent, null after an error when it is unusable. A '/'
    /// is refused because it separates the steps of an object path.
    /// </summary>
    string? ReadName(JsonElement e, FileLocation parentAt, string slot)
    {
        if (!e.TryGetProperty("name", out var n)) return null;
        var name = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/'))
        {
            Errors.Add(parentAt, $"{slot}: \"name\" must be a non-empty name without '/', got {SceneJson.Describe(n)}");
            return null;
        }
        return name;
    }

    /// <summary>
    /// Reads a value of the object itself, so the context has no component. It runs in the first
    /// pass, which works because the types asked for here do not refer to other objects.
    /// </summary>
    object? ReadPlain(JsonElement e, string key, Type type, FileLocation at)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return Values.Read(v, type, new SceneValueContext(this, at.AtField(key), type, null));
    }

    void AddComponent(GameObject go, JsonElement c, FileLocation at)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Errors.Add(at, $"a component must be an object with a \"type\", got {SceneJson.Describe(c)}");
            return;
        }
        var name = typeName.GetString()!;
        var cat = at.AtComponent(name);
        // No key list is given, since the valid names depend on the component type. Unknown ones
        // are reported by BindFields.
        SceneJson.CheckKeys(c, cat, Errors, null);
        var type = ComponentTypes.Find(name, out var problem);
        if (type is null) { Errors.Add(cat, problem!); return; }
        Component component;
        // Non-public constructors are allowed to match what ComponentTypes accepts. An exception
        // thrown by the constructor arrives wrapped, so the inner message is the useful one.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException ex) { Errors.Add(cat, $"cannot be made: {ex.InnerException?.Message ?? ex.Message}"); return; }
        go.AddComponent(component);
        pending.Add(new PendingFields(component, c, cat, ["type"]));
    }

    /// <summary>
    /// "fields" of a template copy: designer fields of the copy's root components by name alone, each
    /// going to the one root component that has it (a name two of them have needs "overrides").
    /// </summary>
    void QueueRootFields(GameObject copy, JsonElement fields, FileLocation at, string templateName)
    {
        var fat = at.AtField("fields");
        if (fields.ValueKind != JsonValueKind.Object) { Errors.Add(fat, $"expected an object {{ \"_field\": value, ... }}, got {SceneJson.Describe(fields)}"); return; }
        // Each owner is queued with the whole "fields" element and skips what is not its own. With
        // _a and _c on one component and _b on another, the first skips _b and the second skips _a
        // and _c. Names rejected in the loop belong to no owner, so all of them skip those and no
        // second error appears.
        var owners = new Dictionary<Component, List<string>>();
        foreach (var prop in fields.EnumerateObject())
        {
            var having = copy.Components.Where(c => ComponentMembers.Of(c.GetType()).ContainsKey(prop.Name)).ToList();
            if (having.Count == 0)
            {
                var known = copy.Components.SelectMany(c => ComponentMembers.Of(c.GetType()).Keys).Distinct().ToList();
                Errors.Add(at.AtField(prop.Name), $"no component of the template '{templateName}' root has a field of this name" + NameSuggestions.Hint(prop.Name, known));
                continue;
            }
            if (having.Count > 1)
            {
                Errors.Add(at.AtField(prop.Name), $"the template '{templateName}' root has it on {string.Join(" and ", having.Select(c => c.GetType().Name))}; set it in \"overrides\" with the component's type");
                continue;
            }
            if (!owners.TryGetValue(having[0], out var names)) owners[having[0]] = names = new List<string>();
            names.Add(prop.Name);
        }
        var all = fields.EnumerateObject().Select(p => p.Name).ToArray();
        foreach (var (component, names) in owners)
            pending.Add(new PendingFields(component, fields, at.AtComponent(component.GetType().Name), all.Except(names).ToArray()));
    }

    /// <summary>
    /// Queues values for components chosen by type, on the copy's root or on the object that
    /// "object" names by its path below that root. A bad entry is reported and skipped, and the
    /// rest are still queued.
    /// </summary>
    void QueueOverrides(GameObject copy, JsonElement overrides, FileLocation at, string templateName)
    {
        var oat = at.AtField("overrides");
        if (overrides.ValueKind != JsonValueKind.Array) { Errors.Add(oat, $"expected a list, got {SceneJson.Describe(overrides)}"); return; }
        foreach (var o in overrides.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Errors.Add(oat, $"an override must be an object with a \"type\", got {SceneJson.Describe(o)}");
                continue;
            }
            var target = copy;
            var targetAt = at;
            if (o.TryGetProperty("object", out var sub))
            {
                // An "object" that is empty or not a string becomes an empty path and is reported
                // below, so it does not fall back to the root by accident.
                var subPath = sub.ValueKind == JsonValueKind.String ? sub.GetString()! : "";
                var found = subPath.Length > 0 ? copy.Transform.Find(subPath)?.GameObject : null;
                if (found is null)
                {
                    Errors.Add(oat, $"template '{templateName}' has no object '{subPath}' to override");
                    continue;
                }
                target = found;
                // Messages show the full path in the file: a copy at "Level/Car" with
                // "Wheels/Left" gives "Level/Car/Wheels/Left".
                targetAt = at.AtObject(at.ObjectPath + "/" + subPath);
            }
            var name = typeName.GetString()!;
            var cat = targetAt.AtComponent(name);
            SceneJson.CheckKeys(o, cat, Errors, null);
            var type = ComponentTypes.Find(name, out var problem);
            if (type is null) { Errors.Add(cat, problem!); continue; }
            if (target.GetComponent(type) is not { } component)
            {
                Errors.Add(cat, $"the template's object has no {name} component to override");
                continue;
            }
            pending.Add(new PendingFields(component, o, cat, ["type", "object"]));
        }
    }

    /// <summary>Second pass: sets every designer field, in file order, now that all objects exist.</summary>
    public void BindFields()
    {
        foreach (var p in pending)
        {
            var members = ComponentMembers.Of(p.Component.GetType());
            foreach (var prop in p.Element.EnumerateObject())
            {
                if (p.SkipKeys.Contains(prop.Name)) continue;
                var at = p.At.AtField(prop.Name);
                if (!members.TryGetValue(prop.Name, out var member))
                {
                    Errors.Add(at, $"{p.Component.GetType().Name} has no field or property of this name"
                                   + NameSuggestions.Hint(prop.Name, members.Keys));
                    continue;
                }
                if (member.IsReadOnly) { Errors.Add(at, "the field is read-only"); continue; }
                // A grown error count marks a failed read, so the returned null is not mistaken
                // for a value and the field keeps what it had.
                int before = Errors.Count;
                var value = Values.Read(prop.Value, member.Type, new SceneValueContext(this, at, member.Type, p.Component));
                if (Errors.Count > before) continue;
                // Reflection wraps what a property setter throws in TargetInvocationException and
                // reports a value of the wrong type as ArgumentException. Other exceptions pass
                // through to the caller.
                try { member.Set(p.Component, value); }
                catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
                {
                    Errors.Add(at, $"setting it failed: {(ex as TargetInvocationException)?.InnerException?.Message ?? ex.Message}");
                }
            }
        }
        // Each component is checked once, after all of the file's fields are set (a copy's overrides included).
        var checkedOnes = new HashSet<Component>();
        // One component can have several entries, for example from "fields" and from "overrides",
        // and the set lets only the first one run the check and supply the location. Cloned
        // components that this file sets nothing on have no entry, as their own template's build
        // has already checked them.
        foreach (var p in pending)
            if (p.Component is ISceneDataCheck check && checkedOnes.Add(p.Component) && check.CheckSceneData() is { } problem)
                Errors.Add(p.At, problem);
        pending.Clear();
    }

    /// <summary>
    /// Third pass of a scene file: the components that build from their fields
    /// (<see cref="ISceneFileBuilt"/>), in file order. Objects they add are not visited again.
    /// </summary>
    public void RunSceneFileBuilds()
    {
        // All builders are collected before any of them runs, because a build adds children, which
        // would change the lists being walked and bring the new objects into the walk.
        var found = new List<(Component Component, string Path)>();
        // Depth first: an object's own components come before those of its children. Objects
        // inside template copies are included, so their components build here, with the copy's
        // overrides set.
        void Walk(GameObject go, string path)
        {
            foreach (var c in go.Components)
                if (c is ISceneFileBuilt) found.Add((c, path));
            foreach (var child in go.Transform.Children) Walk(child.GameObject, path + "/" + child.GameObject.Name);
        }
        foreach (var root in roots) Walk(root, root.Name);
        foreach (var (component, path) in found)
        {
            var at = file.AtObject(path).AtComponent(component.GetType().Name);
            // These exception types, and those derived from them, become load errors at the
            // component, and the next one still runs. Any other exception ends the load.
            try { ((ISceneFileBuilt)component).OnSceneFileLoad(new SceneFileBuild(this, at, component)); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException)
            {
                Errors.Add(at, ex.Message);
            }
        }
    }

    static string Join(string? parentPath, string name) => parentPath is null ? name : parentPath + "/" + name;
}
