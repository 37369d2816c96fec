/*
 * Drives PadBindings against the fixture's store and a scripted gamepad. One test follows a
 * rebinding from the store to a click on the perk button, and the others reopen the host to see
 * how stored values are read at a start. Reading is all or nothing: one bad value brings back the
 * defaults for the other actions too.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The level's pad buttons in the store under "PadBinding.": their round trip, refusals and broken values.</summary>
public sealed class PadBindingTests : IDisposable
{
    readonly LevelFixture level = new();
    readonly ScriptedGamepad pad = new();

    /// <summary>
    /// Puts the scripted pad in place of the host's source, so taps made here reach the level.
    /// </summary>
    public PadBindingTests() => level.Runtime.Gamepad.Source = pad;

    [Fact]
    public void A_binding_round_trips_through_the_store_and_the_perk_button_follows_it()
    {
        // TryBind returns null on success and otherwise the reason for refusing; the two refusals
        // below leave the stored RightBumper as it was.
        Assert.Null(PadBindings.TryBind(KeyAction.PerkJump, PadButton.RightBumper));
        Assert.Equal("B already does PerkImmortal.", PadBindings.TryBind(KeyAction.PerkJump, PadButton.B));
        Assert.Equal("No button was pressed.", PadBindings.TryBind(KeyAction.PerkJump, PadButton.None));
        Assert.Equal("RightBumper", level.Store.GetString(PadBindings.StorePrefix + nameof(KeyAction.PerkJump)));

        classProcedures.SaveSafeLife(3);
        level.Load();
        level.Runtime.RunFrames(30);
        // The fixture builds no jump button, so one is attached after the load.
        var jump = level.Game!._buttonJumpBall = level.Runtime.ActiveScene.CreateObject("Jump").AddComponent<Button>();
        int clicks = 0;
        jump.OnClick.Add(() => clicks++);
        // X is the default for PerkJump and must do nothing once the action has moved.
        pad.Tap(PadButton.X);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(0, clicks);
        pad.Tap(PadButton.RightBumper);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(1, clicks);

        PadBindings.ResetAll();
        Assert.Equal(PadButton.X, PadBindings.Of(KeyAction.PerkJump));
        // A reset removes the key instead of storing the default.
        Assert.False(level.Store.HasKey(PadBindings.StorePrefix + nameof(KeyAction.PerkJump)));
    }

    [Fact]
    public void A_stored_binding_is_read_at_the_next_start()
    {
        PadBindings.TryBind(KeyAction.Pause, PadButton.Back);
        level.Store.Flush();
        level.Reopen();
        Assert.Equal(PadButton.Back, PadBindings.Of(KeyAction.Pause));
        Assert.Equal(KeyAction.Pause, PadBindings.BoundTo(PadButton.Back));
        // Start was the default for Pause, so moving that action leaves it without one.
        Assert.Null(PadBindings.BoundTo(PadButton.Start));
    }

    [Theory]
    [InlineData("Banana")]
    [InlineData("3")]
    [InlineData("None")]
    [InlineData("B")]   // PerkImmortal keeps B: two actions on one button
    public void Broken_stored_pad_bindings_give_the_defaults_with_one_log_line(string value)
    {
        level.Store.SetString(PadBindings.StorePrefix + nameof(KeyAction.PerkJump), value);
        // This value is valid by itself, yet Pause must also fall back to Start.
        level.Store.SetString(PadBindings.StorePrefix + nameof(KeyAction.Pause), "Back");
        level.Reopen();
        Assert.Equal(PadButton.X, PadBindings.Of(KeyAction.PerkJump));
        Assert.Equal(PadButton.Start, PadBindings.Of(KeyAction.Pause));
        Assert.Single(level.Lines, l => l.Contains("Pad bindings in the store are broken"));
    }

    public void Dispose() => level.Dispose();
}
