/*
 * Checks what the runtime does when a component callback or a timed routine throws. Thrower fails
 * in the one callback it is told to, and Counter counts its updates to show that its neighbours
 * keep running. With rethrow off, the tests run three frames and then read the error log; with
 * rethrow on, the exception has to come out of Tick itself.
 */
namespace Rollmorph.Engine.Tests.Core;

public class ScriptErrorTests
{
    sealed class Thrower(string failIn) : Component
    {
        public int Updates;
        void Fail(string what) { if (what == failIn) throw new InvalidOperationException("boom in " + what); }
        protected internal override void Awake() => Fail("Awake");
        protected internal override void Start() => Fail("Start");
        protected internal override void FixedUpdate() => Fail("FixedUpdate");
        /// <summary>
        /// Counts before failing, so a throw in Update still leaves Updates at 1, while a throw in
        /// Awake leaves it at 0.
        /// </summary>
        protected internal override void Update() { Updates++; Fail("Update"); }
        protected internal override void LateUpdate() => Fail("LateUpdate");
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_failing_callback_is_logged_by_name_and_switches_only_that_component_off(string callback)
    {
        using var rt = LoopRuntime.WithScene(rethrow: false);
        var bad = rt.ActiveScene.CreateObject("Bad");
        var thrower = (Thrower)bad.AddComponent(new Thrower(callback));
        var sibling = bad.AddComponent<Counter>();
        var other = rt.ActiveScene.CreateObject("Other").AddComponent<Counter>();
        rt.RunFrames(3);

        // A single line after three frames shows that the callback was not tried again.
        var error = Assert.Single(rt.Log.ErrorLines);
        Assert.StartsWith($"{callback} of Thrower on 'Bad' failed; the component is switched off.", error);
        Assert.Contains("boom in " + callback, error);
        Assert.False(thrower.Enabled);
        Assert.True(thrower.Updates <= 1);
        // The sibling sits on the failing object itself and still gets its three updates.
        Assert.Equal((3, 3), (sibling.Updates, other.Updates));
    }

    [Fact]
    public void With_rethrow_on_a_script_error_escapes_the_frame()
    {
        using var rt = LoopRuntime.WithScene(rethrow: true);
        rt.ActiveScene.CreateObject("Bad").AddComponent(new Thrower("Update"));
        var ex = Assert.Throws<InvalidOperationException>(() => rt.Tick(0.02f));
        Assert.Equal("boom in Update", ex.Message);
    }

    [Fact]
    public void A_failing_routine_is_ended_and_logged_and_its_owner_goes_on()
    {
        using var rt = LoopRuntime.WithScene(rethrow: false);
        var owner = rt.ActiveScene.CreateObject("Owner").AddComponent<Counter>();
        var routine = owner.StartRoutine(FailsOnResume());
        rt.RunFrames(3);

        Assert.False(routine.IsRunning);
        Assert.StartsWith("Timed routine on 'Owner' failed and was ended.", Assert.Single(rt.Log.ErrorLines));
        Assert.Equal(3, owner.Updates);

        static IEnumerator<Wait> FailsOnResume()
        {
            // The first step ends here, so the throw comes on a later resume, when StartRoutine
            // has already handed back its handle.
            yield return Wait.Frame;
            throw new InvalidOperationException("routine boom");
        }
    }
}
