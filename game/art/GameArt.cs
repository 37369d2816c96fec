namespace Rollmorph.Game;

/// <summary>
/// The game's own art, made by code, registered into the engine's registries: the ball looks and
/// level surfaces (texture generators). Registering again is harmless.
/// </summary>
public static class GameArt
{
    public static void Register()
    {
        BallTextures.Register();
        LevelTextures.Register();
    }
}
