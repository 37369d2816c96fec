/*
 * Counts its own updates and, on the one numbered _frame, sets the language and performs one
 * action picked by name, so a screenshot can show a given panel or screen. On other updates it
 * does nothing but count. _action and _language are read only on that update, so they must be set
 * before it. The controllers and components an action uses must exist by then, except where ?.
 * lets a missing one be skipped.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Temporary: performs a named action at a frame, for screenshots.</summary>
public sealed class ShotActions : Component
{
    public string _action = "";
    public int _frame = 5;
    public string _language = "EN";
    int frames;
    protected override void Update()
    {
        // The count rises before the test, so 5 means the fifth update and 1 the first; 0 has
        // already been passed when counting starts.
        if (++frames != _frame) return;
        LocalizationText.SetLanguage(_language);
        var game = ControllerGame._ControllerGame;
        // A name that matches no case leaves only the language change.
        switch (_action)
        {
            case "store": ControllerTraining._ControllerTraining?.OpenTrainingButtons(false); game!.OpenStore(); break;
            case "controls": ControllerTraining._ControllerTraining!.Localization(); break;
            case "bridgeru": ControllerTraining._ControllerTraining!.Localization(); ControllerTraining._ControllerTraining!.OpenTrainingButtons(false); ControllerTraining._ControllerTraining!.OpenTrainingBridge(true); break;
            case "lava": ControllerTraining._ControllerTraining?.OpenTrainingButtons(false); Runtime.FindComponent<AdVideoScreen>()!.Play(4, 10); break;
            case "halloween": ControllerTraining._ControllerTraining?.OpenTrainingButtons(false); Runtime.FindComponent<AdVideoScreen>()!.Play(6, 10); break;
            case "desert": ControllerTraining._ControllerTraining?.OpenTrainingButtons(false); Runtime.FindComponent<AdVideoScreen>()!.Play(3, 10); break;
            case "hud": ControllerTraining._ControllerTraining?.OpenTrainingButtons(false); break;
            case "gate": ControllerTraining._ControllerTraining!.OpenTrainingButtons(false); ControllerTraining._ControllerTraining!.OpenTrainingChangeBallMaterial(true); break;
            case "jump": ControllerTraining._ControllerTraining!.OpenTrainingButtons(false); ControllerTraining._ControllerTraining!.OpenTrainingJumpBall(true); break;
            case "bridge": ControllerTraining._ControllerTraining!.OpenTrainingButtons(false); ControllerTraining._ControllerTraining!.OpenTrainingBridge(true); break;
            case "video":
                ControllerTraining._ControllerTraining?.OpenTrainingButtons(false);
                // Set before the request, so that the request meets a delay of zero.
                AdmobSet._AdmobSet!.Network!.LoadDelaySeconds = 0;
                AdmobSet._AdmobSet!.ShowRewardVideo(); break;
        }
    }
}
