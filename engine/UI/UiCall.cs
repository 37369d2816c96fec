using System.Reflection;

namespace Rollmorph.Engine;

/// <summary>What a bound handler method is given when its event fires.</summary>
public enum UiCallArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method takes the argument written with the binding ("arg").</summary>
    Fixed,
    /// <summary>The method takes the event's own value (a slider's float, a list's chosen index).</summary>
    EventValue,
}

/// <summary>
/// One handler bound by name in a content file: a public method of a component with no argument,
/// a fixed argument, or the event's value. Immutable; a template copy gets a retargeted copy.
/// The typed delegate is made on first use, so a call does not allocate.
/// </summary>
public sealed class UiCall
{
    object? compiled;

    internal UiCall(Component target, MethodInfo method, UiCallArgument argument, object? fixedArgument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        FixedArgument = fixedArgument;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public UiCallArgument Argument { get; }
    public object? FixedArgument { get; }

    /// <summary>"Door.Open on 'Gate'", for messages.</summary>
    public string Describe() => $"{Target.GetType().Name}.{Method.Name} on '{Target.GameObject?.Name}'";

    internal UiCall WithTarget(Component target) => ReferenceEquals(target, Target) ? this : new UiCall(target, Method, Argument, FixedArgument);

    internal void Invoke()
    {
        switch (compiled ??= Compile())
        {
            case Action a: a(); break;
            case FixedArgumentCall f: f.Invoke(); break;
            default: Method.Invoke(Target, Argument == UiCallArgument.Fixed ? [FixedArgument] : null); break;
        }
    }

    internal void Invoke<T>(T value)
    {
        switch (compiled ??= Compile())
        {
            case Action<T> a: a(value); break;
            case Action a: a(); break;
            case FixedArgumentCall f: f.Invoke(); break;
            default:
                Method.Invoke(Target, Argument switch
                {
                    UiCallArgument.Fixed => [FixedArgument],
                    UiCallArgument.EventValue => [value],
                    _ => null,
                });
                break;
        }
    }

    object Compile()
    {
        // Methods that return a value are called through reflection (they are rare and only run on events).
        if (Method.ReturnType != typeof(void)) return Method;
        switch (Argument)
        {
            case UiCallArgument.None:
                return Method.CreateDelegate<Action>(Target);
            case UiCallArgument.EventValue:
            {
                var p = Method.GetParameters()[0].ParameterType;
                return Method.CreateDelegate(typeof(Action<>).MakeGenericType(p), Target);
            }
            default:
            {
                var p = Method.GetParameters()[0].ParameterType;
                var action = Method.CreateDelegate(typeof(Action<>).MakeGenericType(p), Target);
                return (FixedArgumentCall)Activator.CreateInstance(typeof(FixedArgumentCall<>).MakeGenericType(p), action, FixedArgument)!;
            }
        }
    }

    abstract class FixedArgumentCall
    {
        public abstract void Invoke();
    }

    sealed class FixedArgumentCall<TArg>(Action<TArg> action, object? argument) : FixedArgumentCall
    {
        readonly TArg argument = (TArg)argument!;
        public override void Invoke() => action(argument);
    }
}
