using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>The first gamepad's left stick, with a dead zone so a resting stick does not steer. Sampled once per frame.</summary>
internal sealed class RaylibGamepad : IGamepadSource
{
    const int Pad = 0;
    const float DeadZone = 0.2f;

    public GamepadSample Sample()
    {
        if (!IsGamepadAvailable(Pad)) return default;
        // Stick up reads negative; the game's y is forward.
        var raw = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        float length = raw.Length();
        var stick = length <= DeadZone ? Vector2.Zero : raw / length * MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return new GamepadSample { Connected = true, LeftStick = stick };
    }
}
