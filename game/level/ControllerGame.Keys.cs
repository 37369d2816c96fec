using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The perk keys (1, 2, 3 by default) and pad buttons (X, Y, B) press the perk buttons as a click would.</summary>
public partial class ControllerGame
{
    void ReadPerkKeys()
    {
        if (_pause) return;
        Press(KeyAction.PerkJump, _buttonJumpBall);
        Press(KeyAction.PerkSpeed, _buttonSpeedBall);
        Press(KeyAction.PerkImmortal, _buttonImmortalBall);
    }

    void Press(KeyAction action, Button? button)
    {
        if (!PadBindings.TakePress(Runtime, action)) return;
        // Only a button the player could click now: shown and not resting after its last use.
        if (button is { Interactable: true, Enabled: true } && button.GameObject.ActiveInHierarchy) button.OnClick.Invoke(Runtime);
    }
}
