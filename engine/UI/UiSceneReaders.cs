/*
 * Turns the JSON values of event, drop-down option and icon fields into engine objects. Register
 * hands the readers to SceneValueConverters and must run before a file with such fields is read.
 * An event value goes through ReadEvent, which passes each entry to ReadCall; that finds the
 * target object, narrows its components and their methods by reflection to one, and binds it as a
 * UiCall. The readers keep no state between calls. Bad input is reported through the context and
 * answered with null, so a caller must treat null as a failure, not as an empty value.
 */
using System.Reflection;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Reads widget values from scene and template files. A handler list is
/// <c>[ { "target": "Panel", "method": "SetOpen", "arg": true }, ... ]</c>:
/// "target" is an object path in the same file, "method" a public method of one of its components
/// taking no argument or one bool, int, float, string or enum; "arg" gives that argument. For an
/// event with a value (a slider's float, a list's index), a method taking that type and no "arg"
/// gets the value. "component" names the component type when several have the method. Every
/// mistake is reported at load with the file, object, field and method.
/// </summary>
internal static class UiSceneReaders
{
    /// <summary>
    /// 0 until the first Register call, then 1 for the rest of the process.
    /// </summary>
    static int registered;

    /// <summary>
    /// The names are matched exactly, case included, and also feed the spelling hints. A new key
    /// has to be added here as well as read in ReadCall, or it is rejected as unknown.
    /// </summary>
    static readonly string[] CallKeys = ["target", "method", "arg", "component"];
    static readonly string[] OptionKeys = ["Text", "Icon"];

    public static void Register()
    {
        // The swap is atomic, so of several callers, even on different threads, just one sees 0
        // and goes on to register.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        SceneValueConverters.Register(typeof(UiEvent), ReadEvent);
        // The open generic type stands for events of any value type; ReadEvent takes the actual
        // type from the field.
        SceneValueConverters.Register(typeof(UiEvent<>), ReadEvent);
        SceneValueConverters.Register(typeof(DropdownOption), ReadOption);
        SceneValueConverters.Register(typeof(IconId), ReadIcon);
    }

    static object? ReadEvent(JsonElement value, SceneValueContext ctx)
    {
        // Built from the field's own type, so a UiEvent<float> field gets exactly that. It is made
        // before the null check because a JSON null means an event with no handlers, not a
        // failure.
        var ev = (UiEventBase)Activator.CreateInstance(ctx.FieldType)!;
        if (value.ValueKind == JsonValueKind.Null) return ev;
        if (value.ValueKind != JsonValueKind.Array)
        {
            ctx.Error($"expected a list of handlers [ {{ \"target\": \"Path/To/Object\", \"method\": \"Name\" }} ], got {SceneJson.Describe(value)}");
            return null;
        }
        // The type of value the event passes on: float for UiEvent<float>, null for a plain
        // UiEvent.
        var valueType = ctx.FieldType.IsGenericType ? ctx.FieldType.GetGenericArguments()[0] : null;
        int i = 0;
        bool ok = true;
        foreach (var entry in value.EnumerateArray())
        {
            var call = ReadCall(entry, ctx.For($"[{i}]", typeof(UiCall)), valueType);
            // One bad handler fails the whole event, but the loop goes on so that mistakes in
            // later entries are reported in the same load.
            if (call is null) ok = false;
            else ev.AddCall(call);
            i++;
        }
        return ok ? ev : null;
    }

    /// <summary>
    /// Works by elimination: check the entry's shape, find the object, then keep the components,
    /// methods and overloads that fit. Each stage that ends up empty or ambiguous reports its own
    /// error, so the order of the stages decides which message the author of the file sees.
    /// </summary>
    static UiCall? ReadCall(JsonElement e, SceneValueContext ctx, Type? valueType)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"a handler must be {{ \"target\": \"Path/To/Object\", \"method\": \"Name\" }}, got {SceneJson.Describe(e)}");
            return null;
        }
        // Checked before anything is read, so a misspelt optional key such as "args" is an error
        // instead of being silently ignored and binding a different overload.
        foreach (var p in e.EnumerateObject())
            if (!CallKeys.Contains(p.Name))
            {
                ctx.Error($"unknown handler key '{p.Name}'{NameSuggestions.Hint(p.Name, CallKeys)}; allowed: {string.Join(", ", CallKeys)}");
                return null;
            }
        if (!e.TryGetProperty("target", out var targetElement) || targetElement.ValueKind != JsonValueKind.String)
        {
            ctx.Error("a handler needs a \"target\": the path of an object in this file");
            return null;
        }
        if (!e.TryGetProperty("method", out var methodElement) || methodElement.ValueKind != JsonValueKind.String
            || methodElement.GetString() is not { Length: > 0 } methodName)
        {
            ctx.Error("a handler needs a \"method\": the name of a public method of the target's components");
            return null;
        }
        string? componentName = null;
        if (e.TryGetProperty("component", out var compElement))
        {
            if (compElement.ValueKind != JsonValueKind.String) { ctx.Error($"\"component\" must be a component type name, got {SceneJson.Describe(compElement)}"); return null; }
            componentName = compElement.GetString();
        }
        // Presence is what counts: "arg": null still counts as given, and so rules out the
        // overloads without a parameter.
        bool hasArg = e.TryGetProperty("arg", out var argElement);

        var path = targetElement.GetString()!;
        var target = ctx.FindObject(path);
        if (target is null) return null;

        var components = new List<Component>();
        // Without "component" every component stays in; with it, either the short or the
        // namespace-qualified type name matches.
        foreach (var c in target.Components)
            if (componentName is null || c.GetType().Name == componentName || c.GetType().FullName == componentName) components.Add(c);
        if (components.Count == 0)
        {
            ctx.Error($"object '{path}' has no {componentName} component"
                      + NameSuggestions.Hint(componentName!, target.Components.Select(c => c.GetType().Name)));
            return null;
        }

        var named = new List<(Component Component, MethodInfo Method)>();
        // Inherited public methods are included. The special-name test drops property accessors,
        // so set_Value cannot be named as a handler.
        foreach (var c in components)
            foreach (var m in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (m.Name == methodName && !m.IsGenericMethodDefinition && !m.IsSpecialName && IsScriptMethod(m)) named.Add((c, m));

        if (named.Count == 0)
        {
            var known = components.SelectMany(c => c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
                                  .Where(m => !m.IsSpecialName && IsScriptMethod(m)).Select(m => m.Name).Distinct();
            ctx.Error($"no public method '{methodName}' on object '{path}' (components: {string.Join(", ", components.Select(c => c.GetType().Name))})"
                      + NameSuggestions.Hint(methodName, known));
            return null;
        }

        // Pick the overloads this binding can call: with "arg", one parameter of a readable kind;
        // without, no parameter, or the event's own value type (preferred).
        var fitting = new List<(Component Component, MethodInfo Method, UiCallArgument Argument)>();
        // Each overload fits in at most one way. For a UiEvent<float> without "arg", Set(float)
        // takes the event's value and Set() takes nothing; with "arg": 0.5 only Set(float) fits,
        // with the fixed value. The event's type must equal the parameter's exactly, so an int
        // event does not fit a float parameter.
        foreach (var (c, m) in named)
        {
            var ps = m.GetParameters();
            if (hasArg && ps.Length == 1 && IsArgumentType(ps[0].ParameterType)) fitting.Add((c, m, UiCallArgument.Fixed));
            else if (!hasArg && ps.Length == 1 && valueType is not null && ps[0].ParameterType == valueType) fitting.Add((c, m, UiCallArgument.EventValue));
            else if (!hasArg && ps.Length == 0) fitting.Add((c, m, UiCallArgument.None));
        }
        if (fitting.Count == 0)
        {
            // The message describes the first overload found, even when there are several.
            var m = named[0].Method;
            var shape = string.Join(", ", m.GetParameters().Select(p => TypeName(p.ParameterType)));
            string given = hasArg
                ? $"the handler gives it one argument ({argElement.GetRawText()})"
                : valueType is null ? "the handler gives it no argument; add an \"arg\"" : $"the handler gives it no argument or the event's {TypeName(valueType)} value";
            ctx.Error($"method '{m.DeclaringType?.Name}.{methodName}' on object '{path}' takes ({shape}), but {given}; "
                      + "a handler method takes nothing, or one bool, int, float, string or enum");
            return null;
        }
        // Counts components, not overloads: Set() and Set(float) on one component are no conflict.
        var owners = fitting.Select(f => f.Component).Distinct().ToList();
        if (owners.Count > 1)
        {
            ctx.Error($"several components of object '{path}' have a method '{methodName}' ({string.Join(", ", owners.Select(o => o.GetType().Name))}); "
                      + "name one with \"component\"");
            return null;
        }
        // With no match FirstOrDefault gives a default tuple, whose Method is null; that is the
        // test for falling back to the first fitting overload.
        var pick = fitting.FirstOrDefault(f => f.Argument == UiCallArgument.EventValue);
        if (pick.Method is null) pick = fitting[0];

        object? fixedValue = null;
        if (pick.Argument == UiCallArgument.Fixed)
        {
            var type = pick.Method.GetParameters()[0].ParameterType;
            // The narrower context adds ".arg" to the place named in errors and reads by the
            // parameter's type, so an enum parameter gets an enum value.
            var argCtx = ctx.For(".arg", type);
            fixedValue = argCtx.Read(argElement, type);
            if (fixedValue is null) return null;   // the reader reported why
        }
        return new UiCall(pick.Component, pick.Method, pick.Argument, fixedValue);
    }

    static bool IsScriptMethod(MethodInfo m)
    {
        // Goes by the declaring type, so methods inherited unchanged from the engine's base
        // classes are hidden, while an override in a component class counts as that class's own.
        var d = m.DeclaringType;
        return d is not null && d != typeof(object) && d != typeof(EngineObject) && d != typeof(Component);
    }

    /// <summary>
    /// Exact types only: long, double and nullable forms do not pass. It limits fixed arguments; an
    /// event's own value may be of another type.
    /// </summary>
    static bool IsArgumentType(Type t) => t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum;

    static string TypeName(Type t) => t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(string) ? "string" : t.Name;

    /// <summary>A registered icon by name: "Tick", or "None" for no picture.</summary>
    static object? ReadIcon(JsonElement v, SceneValueContext ctx)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            ctx.Error($"expected an icon name in quotes (\"Tick\"), got {SceneJson.Describe(v)}");
            return null;
        }
        // The kind check above guarantees a string here, so GetString cannot give null.
        var name = v.GetString()!;
        if (UiIcons.TryFind(name, out var id)) return id;
        var known = UiIcons.Names;
        ctx.Error($"no icon '{name}'{NameSuggestions.Hint(name, known)}; known: None, {string.Join(", ", known)}");
        return null;
    }

    /// <summary>An entry of a drop-down list: "English", or { "Text": "English", "Icon": "Tick" }.</summary>
    static object? ReadOption(JsonElement v, SceneValueContext ctx)
    {
        // The short form sets the text alone; the object form below can also set an icon.
        if (v.ValueKind == JsonValueKind.String) return new DropdownOption(v.GetString()!);
        if (v.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"expected a list entry \"Text\" or {{ \"Text\": \"English\", \"Icon\": \"Tick\" }}, got {SceneJson.Describe(v)}");
            return null;
        }
        foreach (var p in v.EnumerateObject())
            if (!OptionKeys.Contains(p.Name))
            {
                ctx.Error($"unknown list entry key '{p.Name}'{NameSuggestions.Hint(p.Name, OptionKeys)}; allowed: {string.Join(", ", OptionKeys)}");
                return null;
            }
        // Both keys are optional, so an entry with only "Icon" is accepted and keeps this default
        // text.
        string text = "";
        if (v.TryGetProperty("Text", out var t))
        {
            if (t.ValueKind != JsonValueKind.String) { ctx.Error($"\"Text\" must be a text in quotes, got {SceneJson.Describe(t)}"); return null; }
            text = t.GetString()!;
        }
        var icon = IconId.None;
        if (v.TryGetProperty("Icon", out var i))
        {
            // Goes through the context's reader for IconId, so icon names follow the same rules as
            // in icon fields. A failed icon fails the whole entry.
            if (ctx.Read(i, typeof(IconId)) is not IconId k) return null;
            icon = k;
        }
        return new DropdownOption(text, icon);
    }
}
