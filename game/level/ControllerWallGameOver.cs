using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>A trigger wall in a level: a fail wall (the default) or a finish wall, reporting the ball to the scene flow.</summary>
public sealed class ControllerWallGameOver : Component
{
    /// <summary>True: a fail wall; false: a finish wall.</summary>
    public bool _thisWallGameOver = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball") return;
        var flow = GlobalSourses._GlobalSourses;
        if (_thisWallGameOver)
        {
            Log.Info($"Game over wall '{GameObject.Name}' touched by '{other.GameObject.Name}'.");
            flow?.GameOver();
        }
        else
        {
            Log.Info($"Finish wall '{GameObject.Name}' touched by '{other.GameObject.Name}'.");
            flow?.NextGame();
        }
    }
}
