using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The perk buttons: a press pays the perk's price in stars and gives the ball the perk, then the
/// button rests for its cooldown. Short of stars, the store opens instead and nothing is spent.
/// </summary>
public partial class ControllerGame
{
    /// <summary>Cooldowns of the perk buttons, seconds.</summary>
    public const float JumpCooldown = 3f, SpeedCooldown = 3f, ImmortalCooldown = 10f;

    public void ClickJumpBall()
    {
        if (PayForPerk(ControllerStore._costJumpFromStar) is not { } ball) return;
        ball.ClickJumpBall();
        AfterPerk(_buttonJumpBall, JumpCooldown, DelayEnablePerkJump());
    }

    public void ClickSpeedBall()
    {
        if (PayForPerk(ControllerStore._costSpeedFromStar) is not { } ball) return;
        ball.ClickSpeedBall();
        AfterPerk(_buttonSpeedBall, SpeedCooldown, DelayEnablePerkSpeed());
    }

    public void ClickImmortalBall()
    {
        if (PayForPerk(ControllerStore._costImmortalFromStar) is not { } ball) return;
        ball.ClickImmortalBall();
        AfterPerk(_buttonImmortalBall, ImmortalCooldown, DelayEnablePerkImmortal());
    }

    /// <summary>
    /// The ball that gets the perk once its price is paid; null when there is nothing to do. Without a
    /// ball (no lives left, or between a loss and the restart) a press spends nothing and opens nothing.
    /// </summary>
    ControllerBall? PayForPerk(int price)
    {
        if (ControllerBall._ControllerBall is not { IsDead: false } ball) return null;
        if (classProcedures.GetSafeStar() < price)
        {
            OpenStore();
            return null;
        }
        classProcedures.AddStar(-price);
        return ball;
    }

    void AfterPerk(Button? button, float cooldown, IEnumerator<Wait> routine)
    {
        RepaintPerks();
        if (button is not null)
        {
            button.Interactable = false;
            button.GetComponent<PerkButton>()?.ShowCooldown(cooldown);
        }
        StartRoutine(routine);
    }

    IEnumerator<Wait> DelayEnablePerkJump()
    {
        yield return Wait.Seconds(JumpCooldown);
        if (_buttonJumpBall is not null) _buttonJumpBall.Interactable = true;
    }

    IEnumerator<Wait> DelayEnablePerkSpeed()
    {
        yield return Wait.Seconds(SpeedCooldown);
        if (_buttonSpeedBall is not null) _buttonSpeedBall.Interactable = true;
    }

    IEnumerator<Wait> DelayEnablePerkImmortal()
    {
        if (_buttonImmortalBall is not null) _buttonImmortalBall.Interactable = false;
        yield return Wait.Seconds(ImmortalCooldown);
        if (_buttonImmortalBall is not null) _buttonImmortalBall.Interactable = true;
    }
}
