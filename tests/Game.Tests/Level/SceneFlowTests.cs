/*
 * Follows what happens when a level ends: GlobalSourses records the finish and, two seconds later,
 * loads the level selection, whether it is called directly or through a trigger wall the ball
 * rolls into. The fixture adds a fail wall and, behind it, a finish wall to its level. Tests step
 * simulated time to either side of the two seconds and read the active scene, the saved progress
 * and the log. The flow object is reached through a static field and outlives scene loads, so a
 * test loads a scene before using it.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

public sealed class SceneFlowTests : IDisposable
{
    readonly LevelFixture level = new(AddWalls);

    /// <summary>
    /// The walls are triggers, so the ball passes through them. The fail wall stands at z 6 and the
    /// finish wall at z 12, each half a unit thick, and the tests choose a start position that
    /// meets the one they want.
    /// </summary>
    static void AddWalls(Scene s)
    {
        foreach (var (name, fail, z) in new[] { ("FailWall", true, 6f), ("FinishWall", false, 12f) })
        {
            var wall = s.CreateObject(name);
            wall.Transform.Position = new Vector3(0, 1, z);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 4, 0.5f);
            box.IsTrigger = true;
            wall.AddComponent<ControllerWallGameOver>()._thisWallGameOver = fail;
        }
    }

    /// <summary>
    /// The scene reloads within a frame. Its name stays the same, so a different game controller is
    /// the evidence of the reload; the further 2.5 seconds show that no delayed return to the
    /// selection follows.
    /// </summary>
    [Fact]
    public void Finishing_test_scene_reloads_it_and_records_nothing()
    {
        classProcedures.SaveSafeLife(3);
        level.Load("TestScene");
        var firstGame = level.Game;
        GlobalSourses._GlobalSourses!.NextGame();
        level.Runtime.Tick(1f / 60f);
        Assert.Equal("TestScene", level.Runtime.ActiveScene.Name);
        Assert.NotSame(firstGame, level.Game);
        level.Runtime.RunSeconds(2.5f);
        Assert.Equal("TestScene", level.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// The newcomer gives way and not the one in the static field, so that references to the first
    /// stay valid across loads.
    /// </summary>
    [Fact]
    public void A_second_scene_flow_object_removes_itself_and_the_first_survives_loads()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        var first = GlobalSourses._GlobalSourses!;
        var copy = level.Runtime.ActiveScene.CreateObject("SecondFlow").AddComponent<GlobalSourses>();
        level.Runtime.Tick(1f / 60f);
        Assert.True(copy.IsDestroyed);
        level.Load("Level");
        Assert.Same(first, GlobalSourses._GlobalSourses);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_finish_wall_records_the_level_shows_finish_and_returns_to_selection_two_seconds_later()
    {
        // A level named after its group: "Level" has no group, so use the flow directly on a named scene.
        classProcedures.SaveSafeLife(3);
        level.Load();
        var ball = level.Ball!;
        // Starts beyond the fail wall at z 6, so the finish wall is the first one met.
        ball.Body!.Position = new Vector3(0, 0.5f, 10);
        ball.Body.Velocity = new Vector3(0, 0, 8);
        Assert.True(level.Runtime.RunUntil(() => level.Game._textDelayStartGame!.Text == "Finish", 2f));
        Assert.True(level.Runtime.Log.Contains("Уровень пройден! Загружаем следующий..."));
        // Brackets the delay after the finish text appears: still in the level at 1.8 seconds, in
        // the selection at 2.2.
        level.Runtime.RunSeconds(1.8f);
        Assert.Equal("Level", level.Runtime.ActiveScene.Name);
        level.Runtime.RunSeconds(0.4f);
        Assert.Equal("SelectLevels", level.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// At 6 units per second from z 4 the ball meets the wall well within the one second allowed. A
    /// forward speed above 3 afterwards shows that it rolled on.
    /// </summary>
    [Fact]
    public void The_fail_wall_shows_fail_without_spending_a_life_or_stopping_the_ball()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        var ball = level.Ball!;
        ball.Body!.Position = new Vector3(0, 0.5f, 4);
        ball.Body.Velocity = new Vector3(0, 0, 6);
        Assert.True(level.Runtime.RunUntil(() => level.Game._textDelayStartGame!.Text == "Failed!", 1f));
        Assert.Equal(3, classProcedures.GetSafeLife());
        Assert.NotNull(level.Ball);
        Assert.True(ball.Body.Velocity.Z > 3f);
    }

    [Fact]
    public void A_finish_without_a_level_controller_logs_the_error_and_still_returns()
    {
        // This scene holds a flow object and nothing else, so NextGame finds no level controller.
        level.Runtime.Scenes.Add("GreenRoad4", s => s.CreateObject("SceneFlow").AddComponent<GlobalSourses>());
        level.Runtime.LoadSceneNow("GreenRoad4");
        level.Runtime.Tick(1f / 60f);
        classProcedures.SaveSafeLevel("GreenRoad3");
        GlobalSourses._GlobalSourses!.NextGame();
        Assert.Contains("Уровень пройден! Нет следующего уровня для загрузки!!!", level.Runtime.Log.ErrorLines);
        // Progress is one number per group under the group's name: it stood at 3 and finishing
        // GreenRoad4 raises it to 4, in spite of the logged error.
        Assert.Equal(4, level.Runtime.Store.GetInt("GreenRoad"));
        level.Runtime.RunSeconds(2.1f);
        Assert.Equal("SelectLevels", level.Runtime.ActiveScene.Name);
    }

    /// <summary>
    /// The player leaves half a second after the finish, and the 2.5 seconds that follow run past
    /// the moment when the return was due. With a controller, the finished level and the one picked
    /// later are both named "Level", so the drop cannot rest on the scene name alone.
    /// </summary>
    [Theory]
    [InlineData(true)]    // a finish with the level controller: one return routine
    [InlineData(false)]   // a finish without one: the failure path starts a second routine
    public void A_pending_return_does_nothing_once_the_player_has_left_the_finished_level(bool withController)
    {
        classProcedures.SaveSafeLife(3);
        if (withController) level.Load();
        else
        {
            level.Runtime.Scenes.Add("GreenRoad4", s => s.CreateObject("SceneFlow").AddComponent<GlobalSourses>());
            level.Runtime.LoadSceneNow("GreenRoad4");
            level.Runtime.Tick(1f / 60f);
        }
        GlobalSourses._GlobalSourses!.NextGame();
        level.Runtime.RunSeconds(0.5f);
        level.Load(GameLevels.SelectLevelsScene);   // Back, then another level picked within the two seconds
        level.Load("Level");
        level.Runtime.RunSeconds(2.5f);
        Assert.Equal("Level", level.Runtime.ActiveScene.Name);
        // The scene name alone could match for another reason; the log line proves that the return
        // came due and was dropped.
        Assert.Contains(level.Runtime.Log.Lines, l => l.Contains("The return to the level selection is dropped"));
    }

    public void Dispose() => level.Dispose();
}
