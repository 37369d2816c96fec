using System.Runtime.CompilerServices;

namespace Rollmorph.Desktop.Tests;

internal static class GameArtSetup
{
    // The game registers its art at setup, before anything draws or a content file names it; tests
    // that make textures or the particle sheet without a host need it too.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Game.GameArt.Register();
}
