using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The single instances a level's components cannot work without. A scene that lacks one is broken:
/// it is reported once, by name, when it loads ("GreenRoad1: ControllerBall needs ControllerFX
/// (template Effects)"), instead of as a null reference in the middle of play. The check sees the
/// scene's objects, the objects kept from earlier scenes and the ball the level controller will place.
/// Components that may pick up an instance appearing later are not listed.
/// </summary>
public static class SceneNeeds
{
    /// <summary>One need: a component of type <c>Who</c> needs a <c>Needs</c> in the scene, placed by the template named.</summary>
    public sealed record Need(Type Who, Type Needs, string Template);

    public static IReadOnlyList<Need> Rows { get; } =
    [
        new(typeof(ControllerBall), typeof(ControllerFX), ControllerFX.TemplateName),
        new(typeof(ControllerBall), typeof(ControllerGame), "GameController"),
        new(typeof(ControllerBall), typeof(ControllerCamera), "LevelCamera"),
        new(typeof(ControllerCamera), typeof(ControllerGame), "GameController"),
    ];

    /// <summary>Checks every scene the runtime loads from now on.</summary>
    public static void Watch(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SceneLoaded += scene => Report(runtime, scene);
    }

    /// <summary>The problems of a loaded scene, one line per missing instance (empty when it has all it needs).</summary>
    public static List<string> Check(Runtime runtime, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scene);
        var present = new HashSet<Type>();
        foreach (var go in runtime.Objects)
            if (!go.IsDestroyed) Collect(go, present);
        var problems = new List<string>();
        foreach (var need in Rows)
            if (present.Contains(need.Who) && !present.Contains(need.Needs))
                problems.Add($"{scene.Name}: {need.Who.Name} needs {need.Needs.Name} (template {need.Template})");
        return problems;
    }

    static void Report(Runtime runtime, Scene scene)
    {
        foreach (var problem in Check(runtime, scene)) Log.Error(problem);
    }

    static void Collect(GameObject go, HashSet<Type> present)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            present.Add(c.GetType());
            // The level controller places the ball when it starts; count it as there.
            if (c is ControllerGame { _templateBall: { } ball }) Collect(ball.Root, present);
        }
        foreach (var child in go.Transform.Children) Collect(child.GameObject, present);
    }
}
