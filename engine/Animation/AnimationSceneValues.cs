using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Lets content files set animation fields: an <see cref="AnimationClip"/> by library name
/// ("BridgeDrop") or as its own definition ({"tracks": [...]}), an <see cref="AnimatorController"/>
/// likewise. On a component, every track's object path must name a child of the component's object,
/// so a misspelt path fails the load with the file, object and field named.
/// </summary>
internal static class AnimationSceneValues
{
    // Scenes may load before any animation code runs, so the readers are registered when the engine assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        SceneValueConverters.Register(typeof(AnimationClip), ReadClip);
        SceneValueConverters.Register(typeof(AnimatorController), ReadController);
    }

    static object? ReadClip(JsonElement v, SceneValueContext ctx)
    {
        var library = AnimationLibrary.For(ctx.Content);
        var clip = v.ValueKind switch
        {
            JsonValueKind.String => library.GetClip(v.GetString()!),
            JsonValueKind.Object => AnimationJson.ReadClip("clip", v, "clip"),
            _ => throw new FormatException($"expected an animation clip name or a clip {{\"tracks\": [...]}}, got {RenderJson.Describe(v)}"),
        };
        CheckPaths(clip, ctx);
        return clip;
    }

    static object? ReadController(JsonElement v, SceneValueContext ctx)
    {
        var library = AnimationLibrary.For(ctx.Content);
        var controller = v.ValueKind switch
        {
            JsonValueKind.String => library.GetController(v.GetString()!),
            JsonValueKind.Object => AnimationJson.ReadController("animator", v, "animator", library.GetClip),
            _ => throw new FormatException($"expected an animator name or an animator {{\"states\": {{...}}}}, got {RenderJson.Describe(v)}"),
        };
        foreach (var s in controller.States)
            if (s.Clip is { } clip) CheckPaths(clip, ctx);
        return controller;
    }

    static void CheckPaths(AnimationClip clip, SceneValueContext ctx)
    {
        if (ctx.Component?.GameObject is not { } root) return;
        foreach (var t in clip.Tracks)
            if (ClipPlayer.FindTarget(root, t.Path) is null)
                ctx.Error($"clip '{clip.Name}' animates \"{t.Path}\", which is not a child of '{root.Name}'");
    }
}
