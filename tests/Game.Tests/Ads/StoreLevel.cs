using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Ads;

/// <summary>
/// The real test road (services with the ad adapter and its video screen, the level controller
/// with its store panel) over a fresh save, with the stand-in network answering at once and
/// videos of 5 seconds. <see cref="Pump"/> lets the network's thread deliver, then runs a frame.
/// </summary>
public sealed class StoreLevel : GameHost
{
    public StoreLevel(AdNetworkMode mode = AdNetworkMode.Normal) : base(buildList: true)
    {
        Runtime.LoadSceneNow("TestScene");
        Network.Mode = mode;
        Network.LoadDelaySeconds = 0;
        Network.VideoSeconds = 5;
        Runtime.Tick(Frame);
    }

    public const float Frame = 1f / 60f;

    public AdmobSet Adapter => AdmobSet._AdmobSet!;
    public StandInAdNetwork Network => Adapter.Network!;
    public new ControllerGame Game => ControllerGame._ControllerGame!;
    public ControllerStore StorePanel => Game._PanelStore!.GetComponent<ControllerStore>()!;
    public AdVideoScreen Screen => Runtime.FindComponent<AdVideoScreen>()!;

    /// <summary>Opens the store and runs a frame, so it has started.</summary>
    public ControllerStore OpenStore()
    {
        Game.OpenStore();
        Runtime.Tick(Frame);
        return StorePanel;
    }

    /// <summary>Lets the network deliver everything due now, and the adapter act on it, a few times over (an event may cause more).</summary>
    public void Pump(int rounds = 3)
    {
        for (int i = 0; i < rounds; i++)
        {
            Assert.True(Network.WaitUntilIdle(TimeSpan.FromSeconds(20)), "the ad network should go idle");
            Runtime.Tick(Frame);
        }
    }
}
