using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The game's own art, made by code, registered into the engine's registries: the ball looks and
/// level surfaces (texture generators), the picture sprites of its particle effects (heart,
/// skull, bat) its menu icons and flags, and the marks of the ball materials. Call at setup, before anything draws; calling again does nothing.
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
            MaterialIcons.Register();
            registered = true;
            // The icon sheet takes a few tens of milliseconds to paint: done in the background now,
            // the window's first frame finds it ready instead of painting it on the frame path.
            _ = Task.Run(() => UiIcons.Atlas);
        }
    }
}
