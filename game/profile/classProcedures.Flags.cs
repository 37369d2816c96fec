namespace Rollmorph.Game;

/// <summary>Plain (unprotected) flags and settings. Each write is flushed so a crash does not lose it.</summary>
public static partial class classProcedures
{
    const string TrainingButtonsKey = "TrainingButtons";
    const string FirstBonusKey = "FirstBonus";
    const string ViewLogsKey = "ViewLogs";
    const string CameraSpeedKey = "CameraSpeed";
    const float CameraSpeedWhenAbsent = 2.0f;

    /// <summary>Non-zero: the player has switched the training panels off; 0: they show again.</summary>
    public static void SetViewTrainingButtons(int _value) => WriteFlag(TrainingButtonsKey, _value);
    public static bool CheckTrainingButtons() => ReadFlag(TrainingButtonsKey);

    /// <summary>Non-zero once the first-start grant has been given.</summary>
    public static void AddFirstBonus(int _value) => WriteFlag(FirstBonusKey, _value);
    public static bool CheckFirstBonus() => ReadFlag(FirstBonusKey);

    public static void SetViewLogs(int _value) => WriteFlag(ViewLogsKey, _value);
    public static bool CheckViewLogs() => ReadFlag(ViewLogsKey);

    public static void SaveCameraSpeed(float _speedCamera)
    {
        Store.SetFloat(CameraSpeedKey, _speedCamera);
        Store.Flush();
    }

    /// <summary>The camera speed setting; 2.0 when never set.</summary>
    public static float GetCameraSpeed() => Store.GetFloat(CameraSpeedKey, CameraSpeedWhenAbsent);

    static void WriteFlag(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Flush();
    }

    static bool ReadFlag(string key) => Store.HasKey(key) && Store.GetInt(key) != 0;
}
