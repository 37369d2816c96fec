using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// One level button of the selection: completed levels show their mark and stay clickable, the
/// level to play next is clickable and highlighted, locked levels are not clickable. A level whose
/// scene is not in this build yet is shown locked with "coming soon".
/// </summary>
public sealed class ControllerButtonSelectLevel : Component
{
    public string _nameLevel = "";
    public Image? _imageCompleteLevel;
    /// <summary>Our additions, all optional: the level's number, the lock, the coming-soon note.</summary>
    public Label? _textNumber;
    public Image? _imageLock;
    public Label? _textComingSoon;
    /// <summary>The level's best time (see <see cref="BestTimes"/>), shown once it has one.</summary>
    public Label? _textBestTime;

    /// <summary>The state shown: 0 locked, 1 completed, 2 playable next; -1 before the first enable.</summary>
    public int Status { get; private set; } = -1;

    /// <summary>The level's scene is not in the build list.</summary>
    public bool ComingSoon { get; private set; }

    protected override void Start()
    {
        var button = GetComponent<Button>();
        ComingSoon = !Runtime.Scenes.Contains(_nameLevel);
        int r = classProcedures.CheckCompleteLevel(_nameLevel);
        if (ComingSoon) r = classProcedures.LevelLocked;
        Status = r;
        if (_textNumber is not null)
        {
            string group = classProcedures.GenNameGroupLevel(_nameLevel);
            _textNumber.Text = group.Length > 0 && int.TryParse(_nameLevel[group.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                ? n.ToString(CultureInfo.InvariantCulture) : _nameLevel;
        }
        if (_imageCompleteLevel is not null) _imageCompleteLevel.GameObject.SetActive(r == classProcedures.LevelCompleted);
        if (_imageLock is not null) _imageLock.GameObject.SetActive(r == classProcedures.LevelLocked && !ComingSoon);
        if (_textComingSoon is not null) _textComingSoon.GameObject.SetActive(ComingSoon);
        if (_textBestTime is not null)
        {
            var best = ComingSoon ? null : BestTimes.Get(_nameLevel);
            if (best is float t) _textBestTime.Text = BestTimes.Format(t);
            _textBestTime.GameObject.SetActive(best is not null);
        }
        if (button is null) return;
        if (r == classProcedures.LevelLocked) button.Interactable = false;
        else if (r == classProcedures.LevelPlayableNext)
        {
            button.Style = ButtonStyle.Accent;
            button.FocusFirst = true;
        }
    }

    public void LoadLevel()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        if (!Runtime.Scenes.Contains(_nameLevel))
        {
            Log.Error($"Level '{_nameLevel}' is not in this build.");
            return;
        }
        Runtime.LoadScene(_nameLevel);
    }
}
