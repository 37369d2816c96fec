using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Art;

public class GameEffectAllocationTests
{
    [Fact]
    public void Playing_and_restarting_every_game_effect_allocates_nothing_per_frame()
    {
        using var host = new GameHost(buildList: false);
        host.AddScene("Effects", _ => { });
        var rt = host.Runtime;
        rt.LoadSceneNow("Effects");
        var library = EffectLibrary.For(rt.Content);
        var effects = library.Names
            .Select((name, i) => ParticleEffect.CreateSwitchedOff(rt.ActiveScene, name, library.Get(name)))
            .ToArray();

        void Frame()
        {
            // Finished one-shots are shown again at once (moved, switched off and on, as the effects
            // spawner does), so every effect is always playing.
            for (int i = 0; i < effects.Length; i++)
                if (!effects[i].GameObject.ActiveSelf)
                {
                    effects[i].Transform.Position = new Vector3(i, 0, 0);
                    effects[i].GameObject.SetActive(false);
                    effects[i].GameObject.SetActive(true);
                }
            rt.Tick(1 / 60f);
        }

        for (int i = 0; i < 400; i++) Frame();   // every list and array at its working size
        long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 600; i++) Frame(); });
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 600 frames");
    }
}
