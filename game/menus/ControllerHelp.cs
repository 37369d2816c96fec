using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The help panel: a paged description of the ball kinds, one page (a scene object) shown at a
/// time, with next and back buttons that wrap around. The current page is the first shown one;
/// with none shown, both buttons show the first.
/// </summary>
public sealed class ControllerHelp : Component
{
    public Label? _HeaderHelp;
    public Label? _HeaderNameBall;
    public GameObject[] _goHelpBall = [];
    /// <summary>"3 / 11" under the pages (our addition; optional).</summary>
    public Label? _textPageNumber;

    public void OpenHelp(bool show)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        GameObject.SetActive(show);
        Localization();
    }

    public void NextBall()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        int i = CurrentPage();
        Show(i < 0 || i + 1 >= _goHelpBall.Length ? 0 : i + 1);
    }

    public void BackBall()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        int i = CurrentPage();
        Show(i < 0 ? 0 : i - 1 < 0 ? _goHelpBall.Length - 1 : i - 1);
    }

    /// <summary>Position of the first shown page, or -1.</summary>
    public int CurrentPage()
    {
        for (int i = 0; i < _goHelpBall.Length; i++)
            if (_goHelpBall[i] is { ActiveSelf: true, IsDestroyed: false }) return i;
        return -1;
    }

    void Show(int target)
    {
        foreach (var page in _goHelpBall) page?.SetActive(false);
        if (target >= 0 && target < _goHelpBall.Length) _goHelpBall[target]?.SetActive(true);
        ShowPageNumber();
    }

    void ShowPageNumber()
    {
        if (_textPageNumber is null) return;
        int i = CurrentPage();
        _textPageNumber.Text = i < 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
                                             + _goHelpBall.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void Localization()
    {
        if (_HeaderHelp is not null) _HeaderHelp.Text = LocalizationText.GetText("Help");
        ShowPageNumber();
        LocalizedLabel.RefreshUnder(GameObject);
    }
}
