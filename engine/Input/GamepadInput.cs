using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>What a gamepad backend reports once per frame (the first pad; its buttons arrive as keys, see the desktop keyboard).</summary>
public struct GamepadSample
{
    public bool Connected;
    /// <summary>The left stick, x right and y forward (away from the player), each -1..1, its dead zone already taken out.</summary>
    public Vector2 LeftStick;
}

/// <summary>Feeds the gamepad: the desktop window, or a script in tests.</summary>
public interface IGamepadSource
{
    GamepadSample Sample();
}

/// <summary>The first gamepad as the game sees it in the current frame, sampled once at the start of the frame.</summary>
public sealed class GamepadInput
{
    public IGamepadSource? Source { get; set; }

    public bool Connected { get; private set; }

    /// <summary>The left stick, x right and y forward, each -1..1; zero without a pad.</summary>
    public Vector2 LeftStick { get; private set; }

    internal void BeginFrame()
    {
        var s = Source?.Sample() ?? default;
        Connected = s.Connected;
        LeftStick = s.Connected ? Vector2.Clamp(s.LeftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
    }
}

/// <summary>A gamepad driven by test code.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    public Vector2 LeftStick { get; set; }

    public GamepadSample Sample() => new() { Connected = true, LeftStick = LeftStick };
}
