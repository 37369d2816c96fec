namespace Rollmorph.Engine;

/// <summary>
/// A component that checks its own settings when a scene or template file is loaded, after every
/// field of the file is set. A problem fails the load with a line naming the file, the object and
/// the component, instead of going wrong later in play.
/// </summary>
public interface ISceneDataCheck
{
    /// <summary>What is wrong with this component's settings, or null when they are fine.</summary>
    string? CheckSceneData();
}
