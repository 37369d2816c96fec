/*
 * Turns JSON text or an already parsed JSON element into immutable clips and animator controllers,
 * checking the structure before it builds anything. ParseClip and ParseController open a document
 * and hand its root to ReadClip and ReadController, which other code also calls directly for
 * definitions embedded in a larger document. ReadClip goes down through ReadTrack and Keys to the
 * single keys; ReadController resolves parameter and state names to array indices, so the animator
 * works with numbers at run time. A "where" string grows with each level and becomes the start of
 * the error text. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Reads animation clips and animator controllers (the layouts are in content/FORMAT.md). Every
/// problem throws a <see cref="FormatException"/> that starts with where it is ("content/animations/
/// BridgeDrop.json: tracks[0].position[2]") and says what was expected.
/// </summary>
internal static class AnimationJson
{
    /// <summary>
    /// These lists go to RenderJson.CheckKeys before an object's properties are read, so a property
    /// added to a reader below belongs in its list too.
    /// </summary>
    static readonly string[] ClipKeys = ["wrap", "length", "tracks"];
    static readonly string[] TrackKeys = ["object", "ease", "relative", "position", "rotation", "scale", "active"];
    static readonly string[] ControllerKeys = ["parameters", "start", "states", "transitions"];
    static readonly string[] StateKeys = ["clip"];
    static readonly string[] TransitionKeys = ["from", "to", "when", "afterClip"];

    public static AnimationClip ParseClip(string name, string json, string where)
    {
        // The document is disposed on return, so the clip must not keep a JsonElement; ReadClip
        // copies what it needs into strings and arrays first.
        using var doc = Parse(json, where);
        return ReadClip(name, doc.RootElement, where);
    }

    /// <summary>
    /// clipByName resolves states that give their clip as a string. It runs while the document is
    /// still open, and whatever it throws passes through unchanged.
    /// </summary>
    public static AnimatorController ParseController(string name, string json, string where, Func<string, AnimationClip> clipByName)
    {
        using var doc = Parse(json, where);
        return ReadController(name, doc.RootElement, where, clipByName);
    }

    static JsonDocument Parse(string json, string where)
    {
        // A syntax error is rethrown as FormatException, so callers handle one exception type for
        // bad syntax and bad content alike.
        try { return JsonDocument.Parse(json, RenderJson.Options); }
        catch (JsonException ex) { throw new FormatException($"{where}: not valid JSON: {ex.Message}"); }
    }

    /// <summary>
    /// The caller owns the document behind root and must keep it open until this returns.
    /// </summary>
    public static AnimationClip ReadClip(string name, JsonElement root, string where)
    {
        if (root.ValueKind != JsonValueKind.Object) throw RenderJson.Error(where, $"a clip must be an object {{\"tracks\": [...]}}, got {RenderJson.Describe(root)}");
        RenderJson.CheckKeys(root, where, ClipKeys);
        var wrap = ClipWrap.Once;
        if (root.TryGetProperty("wrap", out var w))
            wrap = RenderJson.Text(w, where + ".wrap") switch
            {
                "once" => ClipWrap.Once,
                "loop" => ClipWrap.Loop,
                var other => throw RenderJson.Error(where + ".wrap", $"\"{other}\" is not a wrap; use \"once\" or \"loop\""),
            };
        // A missing, non-array or empty "tracks" ends in the same error, so a built clip has at
        // least one track.
        if (!root.TryGetProperty("tracks", out var tracksJson) || tracksJson.ValueKind != JsonValueKind.Array || tracksJson.GetArrayLength() == 0)
            throw RenderJson.Error(where + ".tracks", "a clip needs a list of at least one track");
        var tracks = new AnimationTrack[tracksJson.GetArrayLength()];
        int i = 0;
        foreach (var t in tracksJson.EnumerateArray())
        {
            tracks[i] = ReadTrack(t, $"{where}.tracks[{i}]");
            i++;
        }
        float last = 0;
        foreach (var t in tracks) last = MathF.Max(last, t.LastTime);
        // Without "length" the clip ends at its latest key: tracks ending at 1.5 s and 2 s give 2
        // s. A stated length of 3 keeps the last values for one more second, while 1 is rejected
        // below because keys would be cut off.
        float length = root.TryGetProperty("length", out var l) ? RenderJson.Float(l, where + ".length", 0, 3600) : last;
        if (length < last) throw RenderJson.Error(where + ".length", $"{Num(length)} s ends before the last key at {Num(last)} s");
        // A clip whose only keys are at 0 s and that states no length gets length 0. That is
        // accepted for a clip played once, but a loop would have no period to repeat.
        if (wrap == ClipWrap.Loop && length <= 0) throw RenderJson.Error(where + ".length", "a looping clip must last longer than 0 s");
        return new AnimationClip(name, length, wrap, tracks);
    }

    static AnimationTrack ReadTrack(JsonElement t, string where)
    {
        if (t.ValueKind != JsonValueKind.Object) throw RenderJson.Error(where, $"a track must be an object {{\"position\": [...]}}, got {RenderJson.Describe(t)}");
        RenderJson.CheckKeys(t, where, TrackKeys);
        string path = t.TryGetProperty("object", out var o) ? RenderJson.Text(o, where + ".object") : "";
        // Rejects empty path segments, as in "/Deck", "Deck/" or "Deck//Plank1"; an empty path
        // passes and means the animated object itself. Whether the child exists cannot be known
        // here, since no object tree is at hand.
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//"))
            throw RenderJson.Error(where + ".object", $"\"{path}\" is not a path of child names like \"Deck/Plank1\"");
        // One ease serves the whole track, but only its vector properties: active flags switch at
        // their keys whatever the ease.
        var ease = KeyEase.Linear;
        if (t.TryGetProperty("ease", out var e))
        {
            var text = RenderJson.Text(e, where + ".ease");
            ease = text switch
            {
                "linear" => KeyEase.Linear,
                "easeIn" => KeyEase.EaseIn,
                "easeOut" => KeyEase.EaseOut,
                "easeInOut" => KeyEase.EaseInOut,
                "step" => KeyEase.Step,
                _ => throw RenderJson.Error(where + ".ease", $"\"{text}\" is not an ease; use \"linear\", \"easeIn\", \"easeOut\", \"easeInOut\" or \"step\""),
            };
        }
        bool relative = t.TryGetProperty("relative", out var r) && RenderJson.Bool(r, where + ".relative");
        var position = VectorKeys(t, "position", where);
        var rotation = VectorKeys(t, "rotation", where);
        var scale = VectorKeys(t, "scale", where);
        KeyList<bool>? active = null;
        if (t.TryGetProperty("active", out var a))
            active = Keys(a, where + ".active", (v, at) => RenderJson.Bool(v, at), "[time, true]");
        // A track left without keys would animate nothing, so it is reported as a mistake.
        if (position is null && rotation is null && scale is null && active is null)
            throw RenderJson.Error(where, "a track needs at least one of \"position\", \"rotation\", \"scale\" or \"active\"");
        return new AnimationTrack(path, ease, relative, position, rotation, scale, active);
    }

    /// <summary>
    /// An absent property gives null, not an empty list; sampling then reports no value for it.
    /// </summary>
    static KeyList<Vector3>? VectorKeys(JsonElement t, string key, string where)
        => t.TryGetProperty(key, out var v) ? Keys(v, $"{where}.{key}", RenderJson.Vector3, "[time, [x, y, z]]") : null;

    /// <summary>
    /// Guarantees what KeyList relies on without checking: at least one key, since it reads the
    /// first and last times directly, and strictly rising times, which its binary search needs. The
    /// read delegate converts the value half of each pair and gets the key's place for its errors.
    /// </summary>
    static KeyList<T> Keys<T>(JsonElement list, string where, Func<JsonElement, string, T> read, string shape)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw RenderJson.Error(where, $"expected a list of keys {shape}, got {RenderJson.Describe(list)}");
        int n = list.GetArrayLength();
        var times = new float[n];
        var values = new T[n];
        int i = 0;
        foreach (var k in list.EnumerateArray())
        {
            var at = $"{where}[{i}]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw RenderJson.Error(at, $"a key is {shape}, got {RenderJson.Describe(k)}");
            times[i] = RenderJson.Float(k[0], at, 0, 3600);
            // Equal times are refused too, because sampling divides by the gap between
            // neighbouring keys. Times 0, 1, 1 fail at index 2.
            if (i > 0 && times[i] <= times[i - 1])
                throw RenderJson.Error(at, $"key time {Num(times[i])} s must come after the previous key's {Num(times[i - 1])} s");
            values[i] = read(k[1], at);
            i++;
        }
        return new KeyList<T>(times, values);
    }

    /// <summary>
    /// The order matters: parameters and states are read first because transitions refer to both by
    /// index.
    /// </summary>
    public static AnimatorController ReadController(string name, JsonElement root, string where, Func<string, AnimationClip> clipByName)
    {
        if (root.ValueKind != JsonValueKind.Object) throw RenderJson.Error(where, $"an animator must be an object {{\"states\": {{...}}}}, got {RenderJson.Describe(root)}");
        RenderJson.CheckKeys(root, where, ControllerKeys);
        // The two lists run in parallel, and a parameter's position in them is the index that
        // transitions store.
        var parameters = new List<string>();
        var defaults = new List<bool>();
        if (root.TryGetProperty("parameters", out var ps))
        {
            if (ps.ValueKind != JsonValueKind.Object) throw RenderJson.Error(where + ".parameters", $"expected an object of booleans {{\"Play\": false}}, got {RenderJson.Describe(ps)}");
            foreach (var p in ps.EnumerateObject())
            {
                parameters.Add(p.Name);
                defaults.Add(RenderJson.Bool(p.Value, $"{where}.parameters.{p.Name}"));
            }
        }
        if (!root.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Object || !ss.EnumerateObject().Any())
            throw RenderJson.Error(where + ".states", "an animator needs an object of at least one state {\"Idle\": {}}");
        var states = new List<AnimatorState>();
        // States keep their file order, and that position is the index used for the start state
        // and the transitions.
        foreach (var s in ss.EnumerateObject())
        {
            var at = $"{where}.states.{s.Name}";
            if (s.Value.ValueKind != JsonValueKind.Object) throw RenderJson.Error(at, $"a state must be an object {{\"clip\": \"Name\"}}, got {RenderJson.Describe(s.Value)}");
            RenderJson.CheckKeys(s.Value, at, StateKeys);
            AnimationClip? clip = null;
            // A missing or null "clip" both make a state without a clip. A definition written in
            // place is named after controller and state, so state "Falling" of "Bridge" gets
            // "Bridge.Falling".
            if (s.Value.TryGetProperty("clip", out var c))
                clip = c.ValueKind switch
                {
                    JsonValueKind.Null => null,
                    JsonValueKind.String => clipByName(c.GetString()!),
                    JsonValueKind.Object => ReadClip($"{name}.{s.Name}", c, at + ".clip"),
                    _ => throw RenderJson.Error(at + ".clip", $"expected a clip name or a clip {{\"tracks\": [...]}}, got {RenderJson.Describe(c)}"),
                };
            states.Add(new AnimatorState(s.Name, clip));
        }
        var stateNames = states.Select(s => s.Name).ToArray();
        // Gives the index of the named state, or -1 for "*" where any state is allowed. Elsewhere
        // "*" is looked up like an ordinary name.
        int StateOf(JsonElement v, string at, bool allowAny)
        {
            var text = RenderJson.Text(v, at);
            if (allowAny && text == "*") return -1;
            int i = Array.IndexOf(stateNames, text);
            if (i < 0) throw RenderJson.Error(at, $"no state \"{text}\"{NameSuggestions.Hint(text, stateNames)}; states: {string.Join(", ", stateNames)}");
            return i;
        }
        // Without "start" the first state in the file is the start state.
        int start = root.TryGetProperty("start", out var st) ? StateOf(st, where + ".start", false) : 0;
        // File order is priority: the animator takes the first transition that applies in an
        // advance.
        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) throw RenderJson.Error(where + ".transitions", $"expected a list of transitions, got {RenderJson.Describe(ts)}");
            int i = 0;
            foreach (var t in ts.EnumerateArray())
            {
                var at = $"{where}.transitions[{i++}]";
                if (t.ValueKind != JsonValueKind.Object) throw RenderJson.Error(at, $"a transition must be an object {{\"from\": ..., \"to\": ...}}, got {RenderJson.Describe(t)}");
                RenderJson.CheckKeys(t, at, TransitionKeys);
                if (!t.TryGetProperty("from", out var from)) throw RenderJson.Error(at, "a transition needs \"from\" (a state, or \"*\" for any)");
                if (!t.TryGetProperty("to", out var to)) throw RenderJson.Error(at, "a transition needs \"to\"");
                // Parallel lists again: with parameters "Play" and "Open", the condition {"Open":
                // true} becomes index 1 and value true. With no conditions both stay empty, and
                // the transition's test then holds at once.
                var conditionParameters = new List<int>();
                var conditionValues = new List<bool>();
                if (t.TryGetProperty("when", out var when))
                {
                    if (when.ValueKind != JsonValueKind.Object) throw RenderJson.Error(at + ".when", $"expected an object of conditions {{\"Play\": true}}, got {RenderJson.Describe(when)}");
                    foreach (var c in when.EnumerateObject())
                    {
                        int p = parameters.IndexOf(c.Name);
                        if (p < 0) throw RenderJson.Error($"{at}.when.{c.Name}", $"no parameter \"{c.Name}\"{NameSuggestions.Hint(c.Name, parameters)}; declare it in \"parameters\"");
                        conditionParameters.Add(p);
                        conditionValues.Add(RenderJson.Bool(c.Value, $"{at}.when.{c.Name}"));
                    }
                }
                // Defaults to false. When set, the animator waits for the state's clip to play
                // through; a state without a clip does not hold the transition back.
                bool afterClip = t.TryGetProperty("afterClip", out var ac) && RenderJson.Bool(ac, at + ".afterClip");
                // Only "from" accepts "*". The target is used directly as an array index when a
                // state is entered, so it must be a real state.
                transitions.Add(new AnimatorTransition(StateOf(from, at + ".from", true), StateOf(to, at + ".to", false),
                    conditionParameters.ToArray(), conditionValues.ToArray(), afterClip));
            }
        }
        // Names and states must be passed as arrays: AnimatorController casts them back to arrays
        // in its index lookups, and a List would fail there.
        return new AnimatorController(name, parameters.ToArray(), defaults.ToArray(), states.ToArray(), start, transitions.ToArray());
    }

    /// <summary>
    /// The invariant culture prints 1.5 with a point on any system, as the number is written in
    /// JSON.
    /// </summary>
    static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
}
