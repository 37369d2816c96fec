namespace Rollmorph.Game;

/// <summary>What the three perks cost, in stars (read at each press of a perk button), and what one watched video grants.</summary>
public partial class ControllerStore
{
    public static readonly int _costJumpFromStar = 5;
    public static readonly int _costSpeedFromStar = 5;
    public static readonly int _costImmortalFromStar = 10;
    public static readonly int _StarRevarded = 10;
    public static readonly int _LifeRevarded = 5;
}
