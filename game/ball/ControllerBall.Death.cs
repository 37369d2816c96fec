using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class ControllerBall
{
    // Set by the first death: several reactions in one frame (a list naming the ball twice, quicksand
    // and the height limit together) are still one death that spends one life.
    bool _dead;

    /// <summary>True once the ball has died (it goes at the end of that frame).</summary>
    public bool IsDead => _dead;

    /// <summary>
    /// The ball's death: it goes at the end of the frame, a life is spent, the level decides between
    /// restart and no-lives. Only the first call counts, and a finished level no longer loses its ball.
    /// </summary>
    public void DestroyBall(bool _bSoundBalloonBurst)
    {
        if (_dead || GameObject.IsDestroyed) return;
        if (ControllerGame._ControllerGame is { LevelFinished: true }) return;
        _dead = true;
        Log.Info("DestroyBall. Game Over");
        GameObject.Destroy();
        _ControllerCamera?.SetCameraMove(false);
        ControllerFX._ControllerFX!.Set_CFX2_BrokenHeart(Transform.Position);
        if (_bSoundBalloonBurst) AudioManager._AudioManager?.onPlaySoundBalloonBurst();
        classProcedures.AddLife(-1);
        var game = ControllerGame._ControllerGame!;
        game.RepaintPerks();
        if (!game.LifeController())
        {
            StartRoutine(game.DelayStartGame(1f));
            game._buttonRestartGame?.GameObject.SetActive(true);
        }
    }

    /// <summary>A routine (not started) that kills the ball after <paramref name="_time"/> seconds, with skull, magic and fire effects.</summary>
    public IEnumerator<Wait> DelayDestroyBall(float _time)
    {
        yield return Wait.Seconds(_time);
        DestroyBall(true);
        var fx = ControllerFX._ControllerFX!;
        fx.Set_CFX2_EnemyDeathSkull(Transform.Position);
        fx.Set_CFX4_Magic_Hit(Transform.Position);
        fx.Set_CFX3_Fire_Explosion(Transform.Position);
    }
}
