using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The perk keys (1, 2, 3 and the pad's X, Y, B by default) press the perk buttons as a click would.</summary>
public partial class ControllerGame
{
    void ReadPerkKeys()
    {
        if (_pause) return;
        var kb = Runtime.Keyboard;
        Press(kb, KeyAction.PerkJump, _buttonJumpBall);
        Press(kb, KeyAction.PerkSpeed, _buttonSpeedBall);
        Press(kb, KeyAction.PerkImmortal, _buttonImmortalBall);
    }

    void Press(KeyboardInput kb, KeyAction action, Button? button)
    {
        var key = KeyBindings.Of(action);
        if (!kb.WasPressedUnused(key)) return;
        kb.MarkUsed(key);
        // Only a button the player could click now: shown and not resting after its last use.
        if (button is { Interactable: true, Enabled: true } && button.GameObject.ActiveInHierarchy) button.OnClick.Invoke(Runtime);
    }
}
