/*
 * Checks the perks at two levels: calls on the ball itself show what a perk does to velocity, mass
 * and material, and calls on the game controller show stars, cooldowns and the store. The
 * constructor hands the fixture a callback that adds the perk buttons and then runs the queued
 * scene builders. A test therefore queues its gates or pickup first, calls Start to load the
 * level, and moves simulated time forward before it reads the result. Stars and lives go through
 * the static classProcedures, so Start sets both for each test.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Rollmorph.Game.TypeMaterials;
using static Rollmorph.Game.Tests.Level.LevelObjects;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The perk buttons (prices, cooldowns, the store when short of stars), the perks' effect on the ball, gates and pickups.</summary>
public sealed class PerkTests : IDisposable
{
    /// <summary>
    /// Extra scene content for one test. The fixture's callback reads this list when the level
    /// loads, so an entry added after Start comes too late for that load.
    /// </summary>
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;

    /// <summary>
    /// The lambda captures the builders field and not its contents, which is why the list can still
    /// be empty here and be filled by the test body.
    /// </summary>
    public PerkTests() => level = new LevelFixture(s =>
    {
        var ui = s.Runtime.Find("HUD")!;
        var game = s.Runtime.FindComponent<ControllerGame>()!;
        game._buttonJumpBall = s.CreateObject("Jump", ui.Transform).AddComponent<Button>();
        game._buttonSpeedBall = s.CreateObject("Speed", ui.Transform).AddComponent<Button>();
        game._buttonImmortalBall = s.CreateObject("Immortal", ui.Transform).AddComponent<Button>();
        // The jump button alone gets a PerkButton with price and seconds labels, enough for the
        // countdown test; the speed and immortality buttons work without one.
        var look = game._buttonJumpBall.GameObject.AddComponent<PerkButton>();
        look._button = game._buttonJumpBall;
        // The count label sits under the price object, so switching that object off hides the
        // number with it, while the seconds label hangs on the button itself and stays visible.
        look._goPrice = s.CreateObject("Price", game._buttonJumpBall.Transform);
        look._textPrice = s.CreateObject("Count", look._goPrice.Transform).AddComponent<Label>();
        look._textSeconds = s.CreateObject("Seconds", game._buttonJumpBall.Transform).AddComponent<Label>();
        foreach (var b in builders) b(s);
    });

    /// <summary>
    /// Loads the level with the given stars and lives and returns its ball. Lives are saved before
    /// the load and stars after it; the ten frames then let the scene run before the ball is read.
    /// </summary>
    ControllerBall Start(int stars, int lives = 3)
    {
        classProcedures.SaveSafeLife(lives);
        level.Load();
        classProcedures.SaveSafeStar(stars);
        level.Runtime.RunFrames(10);
        return level.Ball!;
    }

    /// <summary>
    /// Expected values are velocities in units per second, compared within 0.1 percent. Calling the
    /// ball directly bypasses the price, so zero stars are enough. Velocity is cleared before each
    /// perk, so each figure is that perk's own push: for Rubber 12 forward from speed, then 9.6 up
    /// from jump with nothing left along Z.
    /// </summary>
    [Theory]
    [InlineData(Rubber, 12f, 9.6f)]
    [InlineData(Indestructible, 12f, 9.6f)]
    [InlineData(Paper, 20f, 8f)]
    [InlineData(Tumbleweed, 20f, 8f)]
    [InlineData(Wood, 1.2f, 7.2f)]
    [InlineData(Stone, 7.2f, 4.8f)]
    [InlineData(Lava, 7.2f, 4.8f)]
    [InlineData(Iron, 12f, 4.8f)]
    [InlineData(Fire, 60f, 24f)]
    [InlineData(TypeMaterials.Water, 0.6f, 0.24f)]
    [InlineData(Ice, 0.6f, 0.24f)]
    [InlineData(Soap, 600f, 240f)]
    public void Speed_and_jump_change_the_ball_by_its_material(TypeMaterials material, float forward, float up)
    {
        var ball = Start(stars: 0);
        ball.ChangeBallMaterial(material);
        var body = ball.Body!;
        body.Velocity = Vector3.Zero;
        ball.ClickSpeedBall();
        Assert.Equal(forward, body.Velocity.Z, forward * 0.001f);
        body.Velocity = Vector3.Zero;
        ball.ClickJumpBall();
        Assert.Equal(up, body.Velocity.Y, up * 0.001f);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }

    /// <summary>
    /// The two waits bracket the ten seconds: at 9.8 the ball is still Indestructible, at 10.2 it
    /// is Stone again. Mass must follow the material both ways, 0.5 while immortal and 50 after.
    /// </summary>
    [Fact]
    public void Immortality_wears_rubber_for_ten_seconds_keeps_the_look_and_returns_to_the_material()
    {
        var ball = Start(stars: 0);
        ball.ChangeBallMaterial(Stone);
        ball.ClickImmortalBall();
        Assert.Equal(Indestructible, ball._TypeMaterial);
        Assert.Equal(0.5f, ball.Body!.Mass, 3);
        Assert.True(Showing(level.Fx, "_CFX4_Disruptive_Force"));
        level.Runtime.RunSeconds(9.8f);
        Assert.Equal(Indestructible, ball._TypeMaterial);
        level.Runtime.RunSeconds(0.4f);
        Assert.Equal(Stone, ball._TypeMaterial);
        Assert.Equal(50f, ball.Body.Mass, 3);
        Assert.False(Showing(level.Fx, "_CFX4_Disruptive_Force"));
    }

    /// <summary>
    /// Both gates are used up during immortality, yet the ball stays Indestructible and just
    /// remembers the latest material. At 6 units per second it meets Stone at z 2 and then Wood at
    /// z 5, so Wood replaces Stone; 1.5 plus 9 seconds passes the ten second end.
    /// </summary>
    [Fact]
    public void Gates_taken_while_immortal_only_choose_the_material_after_it_and_the_last_one_wins()
    {
        builders.Add(s => Gate(s, "GateStone", Stone, new Vector3(0, 1, 2)));
        builders.Add(s => Gate(s, "GateWood", Wood, new Vector3(0, 1, 5)));
        var ball = Start(stars: 0);
        ball.ClickImmortalBall();
        ball.Body!.Velocity = new Vector3(0, 0, 6);
        level.Runtime.RunSeconds(1.5f);
        Assert.Null(level.Runtime.Find("GateStone"));
        Assert.Null(level.Runtime.Find("GateWood"));
        Assert.Equal(Indestructible, ball._TypeMaterial);
        Assert.Equal(Wood, ball.MaterialAfterImmortality);
        level.Runtime.RunSeconds(9f);
        Assert.Equal(Wood, ball._TypeMaterial);
    }

    /// <summary>
    /// Tumbleweed turns the ball into Paper, while Sharp and spiderweb leave it Rubber. Even in
    /// those two cases the gate disappears and the aura effect shows.
    /// </summary>
    [Theory]
    [InlineData(Iron, Iron)]
    [InlineData(Tumbleweed, Paper)]
    [InlineData(Sharp, Rubber)]
    [InlineData(spiderweb, Rubber)]
    public void A_gate_gives_its_material_once_and_goes(TypeMaterials gate, TypeMaterials after)
    {
        builders.Add(s => Gate(s, "Gate", gate, new Vector3(0, 1, 2)));
        var ball = Start(stars: 0);
        ball.Body!.Velocity = new Vector3(0, 0, 5);
        level.Runtime.RunSeconds(1f);
        Assert.Null(level.Runtime.Find("Gate"));
        Assert.Equal(after, ball._TypeMaterial);
        Assert.True(Showing(level.Fx, "_MagicAuraChangeMaterial"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_ball_over_a_seam_of_gates_twinned_in_a_ring_takes_one_change_and_every_gate_of_the_ring_goes(int count)
    {
        // Gates side by side, each the twin of the next and the last of the first; the ball rolls over the seam of the last two.
        TypeMaterials[] materials = [Iron, Stone, Wood];
        builders.Add(s =>
        {
            // Centres lie 4.4 apart with the last two at x -2.2 and 2.2, so their seam is at x 0
            // for either count; with three gates the first stands at -6.6, out of the ball's way.
            // ToList matters because the query creates objects: enumerating it again would build
            // the gates again.
            var gates = Enumerable.Range(0, count).Select(i => Gate(s, "Gate" + i, materials[i], new Vector3(4.4f * (i - count + 1) + 2.2f, 1, 2))).ToList();
            // Linking waits until the whole list exists, since the modulo makes the last gate
            // point back to the first: for three gates 0 to 1, 1 to 2, 2 to 0.
            for (int i = 0; i < count; i++) gates[i]._twin = gates[(i + 1) % count];
        });
        var ball = Start(stars: 0);
        ball.Body!.Velocity = new Vector3(0, 0, 5);
        level.Runtime.RunSeconds(1f);
        for (int i = 0; i < count; i++) Assert.Null(level.Runtime.Find("Gate" + i));
        // Which of the two seam gates wins is left open: Iron or Stone for two gates, Stone or
        // Wood for three. The single log line below is what proves that the other one did not
        // change the ball as well.
        Assert.Contains(ball._TypeMaterial, materials[(count - 2)..count]);
        Assert.Equal(1, level.Runtime.Log.Lines.Count(l => l.StartsWith("Gate '", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Lives are counted from the three that Start saves by default, and the HUD label must agree
    /// with the saved number.
    /// </summary>
    [Theory]
    [InlineData(TypeBonus.Star, 1, 0)]
    [InlineData(TypeBonus.Life, 0, 1)]
    [InlineData(TypeBonus.None, 0, 0)]
    public void A_pickup_gives_one_star_or_one_life_and_goes(TypeBonus kind, int stars, int lives)
    {
        builders.Add(s =>
        {
            var go = s.CreateObject("Pickup");
            go.Transform.Position = new Vector3(0, 0.5f, 2);
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.5f;
            c.IsTrigger = true;
            go.AddComponent<ControllerAddBonus>()._TypeBonus = kind;
        });
        var ball = Start(stars: 0);
        ball.Body!.Velocity = new Vector3(0, 0, 5);
        level.Runtime.RunSeconds(1f);
        Assert.Equal(stars, classProcedures.GetSafeStar());
        Assert.Equal(3 + lives, classProcedures.GetSafeLife());
        // Compares two conditions: the pickup must still exist for None and must be gone for Star
        // and Life.
        Assert.Equal(kind == TypeBonus.None, level.Runtime.Find("Pickup") is not null);
        Assert.Equal((3 + lives).ToString(), level.Game._textCountLife!.Text);
    }

    /// <summary>
    /// Five stars are the exact price of a jump, so this pins the boundary: a balance equal to the
    /// price is enough. The rest is bracketed at 2.9 and 3.1 seconds.
    /// </summary>
    [Fact]
    public void With_exactly_five_stars_a_jump_leaves_none_and_the_button_rests_three_seconds()
    {
        Start(stars: 5);
        level.Game.ClickJumpBall();
        Assert.Equal(0, classProcedures.GetSafeStar());
        Assert.Equal("0", level.Game._textCountStar!.Text);
        Assert.False(level.Game._buttonJumpBall!.Interactable);
        level.Runtime.RunSeconds(2.9f);
        Assert.False(level.Game._buttonJumpBall.Interactable);
        level.Runtime.RunSeconds(0.2f);
        Assert.True(level.Game._buttonJumpBall.Interactable);
    }

    /// <summary>
    /// The seconds are not cut down to whole numbers: one frame after the press about 2.98 remain
    /// and show as 3, and after 1.1 more about 1.88 remain and show as 2. Once three seconds have
    /// passed the text is empty and the price returns.
    /// </summary>
    [Fact]
    public void A_resting_perk_button_counts_down_its_whole_seconds_in_place_of_its_price()
    {
        Start(stars: 5);
        var look = level.Game._buttonJumpBall!.GetComponent<PerkButton>()!;
        Assert.Equal("5", look._textPrice!.Text);
        Assert.Equal("", look.CountdownText);
        level.Game.ClickJumpBall();
        level.Runtime.Tick(1f / 60f);
        Assert.Equal("3", look.CountdownText);
        Assert.False(look._goPrice!.ActiveSelf);
        level.Runtime.RunSeconds(1.1f);
        Assert.Equal("2", look.CountdownText);
        level.Runtime.RunSeconds(2f);
        Assert.Equal("", look.CountdownText);
        Assert.True(look._goPrice.ActiveSelf);
    }

    /// <summary>
    /// Four stars are one below the price. The refused press must not start the cooldown either, so
    /// the button stays usable.
    /// </summary>
    [Fact]
    public void Short_of_stars_a_press_opens_the_store_pauses_and_spends_nothing()
    {
        Start(stars: 4);
        level.Game.ClickJumpBall();
        Assert.Equal(4, classProcedures.GetSafeStar());
        Assert.True(level.Game._PanelStore!.ActiveSelf);
        Assert.True(level.Game.GetPause());
        Assert.True(level.Game._buttonJumpBall!.Interactable);
    }

    /// <summary>
    /// Twelve stars less ten leave two, too few for a speed press, which must leave them untouched.
    /// </summary>
    [Fact]
    public void Immortality_costs_ten_and_rests_ten_seconds_then_a_speed_press_short_of_stars_opens_the_store()
    {
        Start(stars: 12);
        level.Game.ClickImmortalBall();
        Assert.Equal(2, classProcedures.GetSafeStar());
        level.Game.ClickSpeedBall();
        Assert.Equal(2, classProcedures.GetSafeStar());
        Assert.True(level.Game._PanelStore!.ActiveSelf);
        // Closed before any time runs, because an open store pauses the game; the rest is then
        // measured from its start, at 9.9 and 10.1 seconds.
        level.Game.CloseStore();
        level.Runtime.RunSeconds(9.9f);
        Assert.False(level.Game._buttonImmortalBall!.Interactable);
        level.Runtime.RunSeconds(0.2f);
        Assert.True(level.Game._buttonImmortalBall.Interactable);
    }

    /// <summary>
    /// Ten stars pay for two perks at five each with no time between the presses, so one button's
    /// cooldown must not block the other, and reaching zero must not open the store.
    /// </summary>
    [Fact]
    public void Jump_and_speed_with_ten_stars_both_succeed_and_cool_down_together()
    {
        Start(stars: 10);
        level.Game.ClickJumpBall();
        level.Game.ClickSpeedBall();
        Assert.Equal(0, classProcedures.GetSafeStar());
        Assert.False(level.Game._buttonJumpBall!.Interactable);
        Assert.False(level.Game._buttonSpeedBall!.Interactable);
        Assert.False(level.Game._PanelStore!.ActiveSelf);
    }

    /// <summary>
    /// Twenty stars would cover both presses, five and ten, so the missing ball is the one thing
    /// that can stop them.
    /// </summary>
    [Fact]
    public void Without_a_ball_a_press_spends_nothing_opens_nothing_and_the_button_stays_ready()
    {
        var ball = Start(stars: 20, lives: 2);
        ball.DestroyBall(true);
        // The level's ball is looked up again after one frame, by which time the destroyed one is
        // gone.
        level.Runtime.Tick(1f / 60f);
        Assert.Null(level.Ball);
        level.Game.ClickJumpBall();
        level.Game.ClickImmortalBall();
        Assert.Equal(20, classProcedures.GetSafeStar());
        Assert.False(level.Game._PanelStore!.ActiveSelf);
        Assert.True(level.Game._buttonJumpBall!.Interactable);
        Assert.True(level.Game._buttonImmortalBall!.Interactable);
    }

    public void Dispose() => level.Dispose();
}
