namespace Rollmorph.Engine;

/// <summary>
/// A scene, template or build-list file that cannot be used. Carries every problem found in one
/// load, each naming the file, the object path, the component and the field it concerns.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(IReadOnlyList<string> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public SceneFileException(string error) : this(new[] { error }) { }

    /// <summary>One line per problem, in the order found.</summary>
    public IReadOnlyList<string> Errors { get; }

    static string Describe(IReadOnlyList<string> errors) => errors.Count switch
    {
        0 => "A scene file could not be loaded.",
        1 => errors[0],
        _ => $"{errors.Count} problems in scene files:" + Environment.NewLine + string.Join(Environment.NewLine, errors),
    };
}
