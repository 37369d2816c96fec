namespace Rollmorph.Game;

public partial class ControllerGame
{
    /// <summary>True once the level has been finished: the ball can no longer die and "Finish" stays.</summary>
    public bool LevelFinished { get; private set; }

    /// <summary>Called by the scene flow when the ball reaches the finish.</summary>
    public void MarkLevelFinished() => LevelFinished = true;
}
