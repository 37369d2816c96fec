using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The settings panel's UI scale row: 100 %, 125 % or 150 %, applied at once.</summary>
public sealed partial class Settings
{
    /// <summary>The UI scale list, one entry per <see cref="UiScaleSetting.Percents"/>.</summary>
    public Dropdown? _DropdownUiScale;

    public void SelectUiScale(int entry)
    {
        if (entry < 0 || entry >= UiScaleSetting.Percents.Count) return;
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        UiScaleSetting.Set(Runtime, UiScaleSetting.Percents[entry]);
    }

    void ShowUiScale()
    {
        if (_DropdownUiScale is not { } list) return;
        int entry = 0;
        int stored = UiScaleSetting.Stored(Runtime.Store);
        for (int i = 0; i < UiScaleSetting.Percents.Count; i++)
            if (UiScaleSetting.Percents[i] == stored) entry = i;
        list.SetValueWithoutNotify(entry);
        list.RefreshShownValue();
    }
}
