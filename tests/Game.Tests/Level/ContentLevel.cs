namespace Rollmorph.Game.Tests.Level;

/// <summary>The game test host over the game's real content with the build list registered, as the game starts.</summary>
public sealed class ContentLevel : GameHost
{
    public ContentLevel() : base(buildList: true, seed: 7) { }
}
