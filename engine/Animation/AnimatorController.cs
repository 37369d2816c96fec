namespace Rollmorph.Engine;

/// <summary>
/// The states and rules of an <see cref="Animator"/>: boolean parameters with their starting values,
/// states that each play a clip (or hold still), and transitions from a state (or from any state) to
/// another when every condition on the parameters holds, optionally only once the state's clip has
/// played through. Made from content/animators/NAME.json or a scene field's own definition;
/// immutable and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    internal AnimatorController(string name, string[] parameters, bool[] defaults, AnimatorState[] states, int start, AnimatorTransition[] transitions)
    {
        Name = name;
        ParameterNames = parameters;
        ParameterDefaults = defaults;
        States = states;
        StartState = start;
        Transitions = transitions;
    }

    public string Name { get; }
    public IReadOnlyList<string> ParameterNames { get; }
    internal bool[] ParameterDefaults { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    internal int StartState { get; }
    internal AnimatorTransition[] Transitions { get; }

    /// <summary>Index of the parameter, or -1.</summary>
    public int ParameterIndex(string name)
    {
        var names = (string[])ParameterNames;
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>Index of the state, or -1.</summary>
    public int StateIndex(string name)
    {
        var states = (AnimatorState[])States;
        for (int i = 0; i < states.Length; i++) if (states[i].Name == name) return i;
        return -1;
    }

    public static AnimatorController Parse(string name, string json, Func<string, AnimationClip> clipByName)
        => AnimationJson.ParseController(name, json, name, clipByName);

    public override string ToString() => $"AnimatorController '{Name}' ({States.Count} states)";
}

/// <summary>A state of an animator: its name and the clip it plays (none: the objects hold still).</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    public string Name { get; } = name;
    public AnimationClip? Clip { get; } = clip;
}

/// <summary>A rule for leaving a state; <see cref="From"/> is -1 for any state.</summary>
internal sealed class AnimatorTransition(int from, int to, int[] parameters, bool[] values, bool afterClip)
{
    public readonly int From = from;
    public readonly int To = to;
    public readonly int[] Parameters = parameters;
    public readonly bool[] Values = values;
    public readonly bool AfterClip = afterClip;

    public bool ConditionsHold(bool[] parameterValues)
    {
        for (int i = 0; i < Parameters.Length; i++)
            if (parameterValues[Parameters[i]] != Values[i]) return false;
        return true;
    }
}
