namespace Rollmorph.Game;

/// <summary>
/// The game's own art, made by code, registered into the engine's registries: the ball looks and
/// level surfaces (texture generators), the picture sprites of its particle effects (heart,
/// skull, bat) and its menu icons and flags. Call at setup, before anything draws; calling again does nothing.
/// </summary>
public static class GameArt
{
    static readonly object gate = new();
    static bool registered;

    public static void Register()
    {
        lock (gate)
        {
            if (registered) return;
            BallTextures.Register();
            LevelTextures.Register();
            EffectSprites.Register();
            MenuIcons.Register();
            registered = true;
        }
    }
}
