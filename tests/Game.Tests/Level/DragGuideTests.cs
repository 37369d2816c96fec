/*
 * Loads a level, holds the pointer down and drags it, then ends the level while the button is
 * still held, checking through ActiveSelf that both guide objects go from shown to hidden.
 */
namespace Rollmorph.Game.Tests.Level;

/// <summary>The drag guide in GreenRoad1: the ring and dots while the button is held, none over a finished level.</summary>
public sealed class DragGuideTests : IDisposable
{
    readonly GameHost game = new();

    [Fact]
    public void The_drag_shows_while_the_button_is_held_and_goes_once_the_level_is_finished()
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        game.Load("GreenRoad1");
        var rt = game.Runtime;
        rt.RunFrames(30);
        var hud = rt.Find("GameController")!.Transform.Find("LevelHud")!;
        var ring = hud.Find("DragRing")!.GameObject;
        var dots = hud.Find("DragDots")!.GameObject;

        game.Pointer.Press(640, 200);
        rt.RunFrames(2);
        game.Pointer.MoveTo(700, 260);
        rt.RunFrames(2);
        Assert.True(ring.ActiveSelf && dots.ActiveSelf);

        // The pointer stays pressed until after the last check, so the hiding is tied to the
        // finished level; an earlier release would leave its cause open.
        game.Game!.MarkLevelFinished();
        rt.RunFrames(1);
        Assert.False(ring.ActiveSelf || dots.ActiveSelf);
        game.Pointer.Release();
    }

    public void Dispose() => game.Dispose();
}
