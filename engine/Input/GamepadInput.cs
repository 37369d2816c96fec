using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>The first gamepad's buttons, by their place on a common pad (A at the bottom of the right-hand four).</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, LeftThumb, RightThumb,
}

/// <summary>What a gamepad backend reports once per frame (the first pad).</summary>
public struct GamepadSample
{
    public bool Connected;
    /// <summary>The left stick, x right and y forward (away from the player), each -1..1, its dead zone already taken out.</summary>
    public Vector2 LeftStick;
    /// <summary>The buttons held now, one bit per <see cref="PadButton"/> (bit 1 is A).</summary>
    public uint Buttons;
    /// <summary>Buttons that went down since the last sample, even if already up again (a tap between two polls).</summary>
    public uint PressedSinceLast;

    public static uint Bit(PadButton b) => 1u << (int)b;
}

/// <summary>Feeds the gamepad: the desktop window, or a script in tests.</summary>
public interface IGamepadSource
{
    GamepadSample Sample();
}

/// <summary>
/// The first gamepad as the game sees it in the current frame, sampled once at the start of the
/// frame: the left stick, the buttons (held, pressed this frame, used by the widgets), and the menu
/// steps that the d-pad and the stick make, which repeat while held as a held arrow key does.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How far the stick must lean (after its dead zone) to step through a menu.</summary>
    public const float MenuStickThreshold = 0.5f;
    /// <summary>A held direction steps again after this long, seconds…</summary>
    public const float RepeatDelay = 0.4f;
    /// <summary>…and then every this long.</summary>
    public const float RepeatInterval = 0.1f;

    static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    uint held, pressed, used;
    Vector2 heldDirection;
    float heldFor, nextRepeat;

    public IGamepadSource? Source { get; set; }

    public bool Connected { get; private set; }

    /// <summary>The left stick, x right and y forward, each -1..1; zero without a pad.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>A menu step this frame (a unit vector, y up) from the d-pad or the stick, or zero: on the first frame a direction is held, then repeated.</summary>
    public Vector2 MenuStep { get; private set; }

    public bool IsHeld(PadButton b) => b != PadButton.None && (held & GamepadSample.Bit(b)) != 0;

    /// <summary>The button went down this frame.</summary>
    public bool WasPressed(PadButton b) => b != PadButton.None && (pressed & GamepadSample.Bit(b)) != 0;

    public void MarkUsed(PadButton b) => used |= GamepadSample.Bit(b);

    /// <summary>Marks every button pressed this frame as handled.</summary>
    public void MarkPressedUsed() => used |= pressed;

    public bool WasUsed(PadButton b) => (used & GamepadSample.Bit(b)) != 0;

    /// <summary>Pressed this frame and not used by the widgets.</summary>
    public bool WasPressedUnused(PadButton b) => WasPressed(b) && !WasUsed(b);

    /// <summary>The first button (in <see cref="PadButton"/> order) pressed this frame, or <see cref="PadButton.None"/>.</summary>
    public PadButton FirstPressed()
    {
        for (int i = 1; i < ButtonCount; i++)
            if ((pressed & (1u << i)) != 0) return (PadButton)i;
        return PadButton.None;
    }

    internal void BeginFrame(float dt)
    {
        var s = Source?.Sample() ?? default;
        Connected = s.Connected;
        LeftStick = s.Connected ? Vector2.Clamp(s.LeftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        uint now = s.Connected ? s.Buttons & ~1u : 0;
        pressed = ((now & ~held) | (s.Connected ? s.PressedSinceLast & ~1u : 0));
        held = now;
        used = 0;
        MenuStep = StepFor(HeldDirection(), dt);
    }

    Vector2 HeldDirection()
    {
        if (IsHeld(PadButton.DPadUp)) return Vector2.UnitY;
        if (IsHeld(PadButton.DPadDown)) return -Vector2.UnitY;
        if (IsHeld(PadButton.DPadLeft)) return -Vector2.UnitX;
        if (IsHeld(PadButton.DPadRight)) return Vector2.UnitX;
        var s = LeftStick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < MenuStickThreshold) return Vector2.Zero;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
    }

    Vector2 StepFor(Vector2 direction, float dt)
    {
        if (direction == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldFor = 0;
            nextRepeat = RepeatDelay;
            return direction;
        }
        heldFor += dt;
        if (heldFor < nextRepeat) return Vector2.Zero;
        nextRepeat += RepeatInterval;
        return direction;
    }
}

/// <summary>A gamepad driven by test code: the stick and held buttons between frames.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    public Vector2 LeftStick { get; set; }
    public uint Buttons { get; set; }

    uint taps;

    public void Hold(PadButton b) => Buttons |= GamepadSample.Bit(b);
    public void Release(PadButton b) => Buttons &= ~GamepadSample.Bit(b);

    /// <summary>The button goes down and up again before the next frame.</summary>
    public void Tap(PadButton b) => taps |= GamepadSample.Bit(b);

    public GamepadSample Sample()
    {
        var s = new GamepadSample { Connected = true, LeftStick = LeftStick, Buttons = Buttons, PressedSinceLast = taps };
        taps = 0;
        return s;
    }
}
