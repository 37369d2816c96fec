namespace Rollmorph.Game;

/// <summary>What the three perks cost, in stars; read at each press of a perk button.</summary>
public partial class ControllerStore
{
    public static int _costJumpFromStar = 5;
    public static int _costSpeedFromStar = 5;
    public static int _costImmortalFromStar = 10;
}
