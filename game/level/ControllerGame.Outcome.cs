using Rollmorph.Engine;

namespace Rollmorph.Game;

public partial class ControllerGame
{
    /// <summary>The label under the finish message that shows the run's time (scene reference).</summary>
    public Label? _textFinishTime;

    float _runSeconds;

    /// <summary>Seconds of play since the ball first rolled, the pause left out; it stops at the finish.</summary>
    public float RunSeconds => _runSeconds;

    void CountRunTime()
    {
        if (LevelFinished || _pause) return;
        if (ControllerBall._ControllerBall is { IsRolling: true, IsDead: false }) _runSeconds += Runtime.Time.DeltaTime;
    }

    /// <summary>
    /// At the finish of a level: records the run's time as the level's best when it is one and shows
    /// it under the finish message, with "New best!" when it is, else with the best it did not beat.
    /// </summary>
    public void RecordFinishTime()
    {
        bool best = BestTimes.Record(Runtime.ActiveScene.Name, _runSeconds);
        if (best && AudioManager._AudioManager is not null) StartRoutine(DelayedSound(FanfareDelaySeconds, a => a.onPlaySoundFanfare()));
        if (_textFinishTime is null) return;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var text = string.Format(culture, LocalizationText.GetText("YourTime"), BestTimes.Format(_runSeconds));
        if (best) text += "\n" + LocalizationText.GetText("NewBest");
        else if (BestTimes.Get(Runtime.ActiveScene.Name) is float record)
            text += "\n" + string.Format(culture, LocalizationText.GetText("BestTime"), BestTimes.Format(record));
        _textFinishTime.Text = text;
        _textFinishTime.GameObject.SetActive(true);
    }

    /// <summary>Seconds from the finish to a new best's fanfare: it comes in as the finish jingle's chord rings out.</summary>
    public const float FanfareDelaySeconds = 0.8f;

    /// <summary>Seconds from the "Fail" headline to the lost run's horn: it follows the ball's burst rather than covering it.</summary>
    public const float FailHornDelaySeconds = 0.3f;

    bool _failHeard;

    /// <summary>
    /// With the "Fail" headline: the lost run's horn, once a run (a fail wall and then the ball's
    /// death are one lost run); it belongs to this level, so a level left at once does not sound it.
    /// </summary>
    public void PlayFailSound()
    {
        if (_failHeard || LevelFinished) return;
        _failHeard = true;
        if (AudioManager._AudioManager is not null) StartRoutine(DelayedSound(FailHornDelaySeconds, a => a.onPlaySoundGameOver()));
    }

    static IEnumerator<Wait> DelayedSound(float seconds, Action<AudioManager> play)
    {
        yield return Wait.Seconds(seconds);
        if (AudioManager._AudioManager is { } audio) play(audio);
    }

    /// <summary>True once the level has been finished: the ball can no longer die and "Finish" stays.</summary>
    public bool LevelFinished { get; private set; }

    /// <summary>Called by the scene flow when the ball reaches the finish.</summary>
    public void MarkLevelFinished() => LevelFinished = true;
}
