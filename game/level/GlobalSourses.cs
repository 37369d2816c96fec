using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The scene-flow object: shows a level's outcome, records a completed level and returns to the
/// level selection two seconds after a finish. The first instance survives every scene load; a
/// later copy removes itself.
/// </summary>
// "Sourses" (sic): the name is kept, scene data places the component by it.
public sealed class GlobalSourses : Component
{
    static GlobalSourses? instance;

    public static GlobalSourses? _GlobalSourses { get => instance.Alive(); set => instance = value; }

    /// <summary>Seconds between a finish and the level selection.</summary>
    const float ReturnDelaySeconds = 2f;

    protected override void Awake()
    {
        if (_GlobalSourses is null)
        {
            Runtime.KeepAcrossScenes(GameObject);
            _GlobalSourses = this;
        }
        else if (_GlobalSourses != this)
        {
            GameObject.Destroy();
        }
    }

    /// <summary>Shows "Fail" and sounds the lost run; after a finish the level keeps its "Finish".</summary>
    public void GameOver()
    {
        if (ControllerGame._ControllerGame is not { LevelFinished: false } game) return;
        game.SetText(LocalizationText.GetText("Fail"));
        game.PlayFailSound();
    }

    public void NextGame()
    {
        var sceneName = Runtime.ActiveScene.Name;
        // From here on nothing in the level can die or fail: the ball rolls on until the scene changes.
        ControllerGame._ControllerGame?.MarkLevelFinished();
        if (sceneName == GameLevels.TestScene)
        {
            ControllerGame._ControllerGame?.RestartLevel();
            return;
        }
        ControllerGame._ControllerGame?.RecordFinishTime();
        try
        {
            Log.Info("Уровень пройден! Загружаем следующий...");
            if (classProcedures.CheckCompleteLevel(sceneName) != 1) classProcedures.SaveSafeLevel(sceneName);
            StartRoutine(ReturnToLevelSelection());
            // A level without its play controller has nowhere to show "Finish": it takes the failure path too.
            if (ControllerGame._ControllerGame is not { } game)
            {
                FinishFailed();
                return;
            }
            game.SetText(LocalizationText.GetText("Finish"));
        }
        catch (Exception)
        {
            // Any step that fails (a store write included) ends here; the level selection still comes.
            FinishFailed();
        }
    }

    void FinishFailed()
    {
        Log.Error("Уровень пройден! Нет следующего уровня для загрузки!!!");
        StartRoutine(ReturnToLevelSelection());
    }

    public void LoadLevel(int _numLevel) => Runtime.LoadScene(_numLevel);

    /// <summary>
    /// Two seconds after a finish, back to the level selection, unless the player has left the
    /// finished level meanwhile (pressed back and picked another level, or restarted it): a return
    /// then would pull them out of the scene they chose, so it does nothing.
    /// </summary>
    IEnumerator<Wait> ReturnToLevelSelection()
    {
        var finished = Runtime.ActiveScene;
        yield return Wait.Seconds(ReturnDelaySeconds);
        if (!ReferenceEquals(Runtime.ActiveScene, finished))
        {
            Log.Info($"The return to the level selection is dropped: '{finished.Name}' was left before it was due.");
            yield break;
        }
        Runtime.LoadScene(GameLevels.SelectLevelsScene);
    }
}
