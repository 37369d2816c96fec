/*
 * Describes each level as a chain of beats, short extension methods that place things on a
 * LevelPlan and then lengthen its road. All yields the finished plans one at a time, group by
 * group. Positions inside a beat count from where the road ended before it, so a beat places its
 * objects first and calls Road last. The ball's material is not tracked here: it carries over from
 * the last gate taken, so the order of the beats decides whether a level can be passed. When
 * moving a beat, check which material reaches it and which one it leaves behind.
 */
using Rollmorph.Game;
using M = Rollmorph.Game.TypeMaterials;

namespace Rollmorph.Levels;

/// <summary>
/// The drafts of the levels after GreenRoad1, group by group: each group brings in its ideas one
/// at a time (met safe first, then with a cost) and combines them by its ninth level. Drafts are
/// written once by "generate"; the level files are the levels from then on.
/// </summary>
public static class Designs
{
    // ---- Beats: each adds a stretch of road and what stands on it ----

    static LevelPlan Warm(this LevelPlan p, float length = 40, int stars = 5) => p.Stars(12, stars).Road(length);

    /// <summary>
    /// Swings one way for half the length and back for the other half, so the two swings cancel
    /// out. A negative swing mirrors the bend. With length 60 and swing 3, the rails start at 4
    /// with length 52, and the stars start at 18 with an offset of 1.2.
    /// </summary>
    static LevelPlan Bends(this LevelPlan p, float length, float swing, bool rails = false, int stars = 0)
    {
        // The result is dropped here and in the loops below because the plan changes in place; the
        // return value only serves chaining.
        if (rails) p.Rails(4, length - 8);
        if (stars > 0) p.Stars(length * 0.3f, stars, swing * 0.4f);
        return p.Road(length * 0.5f, swing).Road(length * 0.5f, -swing);
    }

    /// <summary>Obstacles to steer round, left and right in turn, every 14 units.</summary>
    static LevelPlan Slalom(this LevelPlan p, string[] kinds, int count, float swing = 2)
    {
        // Kinds repeat when count exceeds the array, which must not be empty. With an even number
        // of kinds each kind keeps to one side: for Wood, Crate and Log stand left, HayBale and
        // FenceBarrier right. With three kinds they change sides on each round.
        for (int i = 0; i < count; i++) p.Put(kinds[i % kinds.Length], (i % 2 == 0 ? -1.3f : 1.3f), 10 + 14 * i);
        // Leaves 14 units after the last obstacle. For a count of 4 they stand at 10, 24, 38 and
        // 52 on a road of 66.
        float length = 14 * count + 10;
        return p.Road(length * 0.5f, swing).Road(length * 0.5f, -swing);
    }

    /// <summary>A gate, then a wall across the road that only its material gets through.</summary>
    static LevelPlan Smash(this LevelPlan p, M gate, string wall, float pieceWidth, int walls = 1)
    {
        // The gate comes 26 units before the first wall, which leaves room to see the change and
        // line up. The ball keeps the gate's material afterwards, so the next beat must suit it or
        // change it.
        p.Gate(gate, 8).Stars(14, 3);
        // The piece width goes with the kind of wall: callers pass 1 for Crate, 2.2 for
        // FenceBarrier, 3 for stone, ice and fire walls and for spikes, and 3.1 for
        // BarrierIronGate.
        for (int i = 0; i < walls; i++) p.Wall(wall, 34 + 18 * i, pieceWidth);
        // Keeps 28 units free after the last wall. Two walls stand at 34 and 52 on a road of 80.
        return p.Road(44 + 18 * walls);
    }

    /// <summary>A choice: two half-width gates side by side, then a wall across the road that only one of them gets through.</summary>
    static LevelPlan Choose(this LevelPlan p, M left, M right, string wall, float pieceWidth)
    {
        // Both gates lead to the same wall, 28 units on, so a wrong choice is not spared by its
        // lane.
        p.GateRow(8, 2.2f, (left, -1.6f), (right, 1.6f)).Stars(14, 3);
        p.Wall(wall, 36, pieceWidth);
        return p.Road(50);
    }

    /// <summary>
    /// A full-width gate with nothing to avoid, used to set the material for the beat that follows.
    /// It leaves 22 units of road after the gate.
    /// </summary>
    static LevelPlan Change(this LevelPlan p, M gate, int stars = 3) => p.Gate(gate, 8).Stars(14, stars).Road(30);

    /// <summary>
    /// Counts 4 units of road for each tile, with 10 clear before and after: 3 tiles take 10 to 22
    /// on a road of 32. It has no gate, so the ball must arrive in a material that can cross.
    /// </summary>
    static LevelPlan Cross(this LevelPlan p, string surface, int tiles) => p.Surface(surface, 10, tiles).Road(20 + 4 * tiles);

    /// <summary>
    /// Has no gate of its own. The ball crosses with the material it brings, so a heavy one must be
    /// changed in an earlier beat.
    /// </summary>
    static LevelPlan Drop(this LevelPlan p) => p.CollapsingBridge(10).Road(30);

    /// <summary>The paper bridge: it tears under every ball but paper (a tumbleweed counts as paper).</summary>
    static LevelPlan PaperDrop(this LevelPlan p) => p.CollapsingBridge(10, "BridgePaper").Road(30);

    /// <summary>A gate over one half of the road, the other half open: take it only if what comes next needs it.</summary>
    static LevelPlan Offer(this LevelPlan p, M gate, float side = -1) => p.Gate(gate, 8, side * 1.6f, 0.5f).Road(22);

    /// <summary>A pendulum axe swinging across the road: roll under it while it is up at a side.</summary>
    static LevelPlan Axe(this LevelPlan p) => p.Put("PendulumAxe", 0, 16).Stars(24, 2).Road(40);

    /// <summary>
    /// The road grows with the gap, so the landing stretch stays the same length: a gap of 4 gives
    /// 34 units, a gap of 5 gives 35.
    /// </summary>
    static LevelPlan Leap(this LevelPlan p, float gap = 4) => p.Jump(10, gap).Road(30 + gap);

    /// <summary>
    /// Leaves 12 units after the bridge. With the default length it runs from 10 to 30 on a road of
    /// 42.
    /// </summary>
    static LevelPlan River(this LevelPlan p, float length = 20) => p.Bridge(10, length).Road(22 + length);

    static LevelPlan Rest(this LevelPlan p) => p.Put("BonusLife", 0, 12).Stars(18, 3).Road(34);

    /// <summary>Height of a surface patch lying on the road (quicksand, lava) over the road's own surface.</summary>
    const float PatchLift = 0.05f;

    /// <summary>
    /// For a count of 4 the patches lie at 12, 28, 44 and 60 on a road of 78. The last argument is
    /// raw JSON appended to the object's entry, so it must begin with a comma, as in the other
    /// beats that pass one.
    /// </summary>
    static LevelPlan Patches(this LevelPlan p, string surface, int count)
    {
        // Half-width patches left and right in turn: steer round them. They lie on the road, so their surface
        // stands just over the asphalt and its lines (2 and 4 cm up), which would hide it.
        for (int i = 0; i < count; i++) p.PutAt(surface, i % 2 == 0 ? -1.6f : 1.6f, 12 + 16 * i, PatchLift, ", \"scale\": [0.75, 1, 1]");
        return p.Road(16 * count + 14);
    }

    /// <summary>
    /// The ice gate has to come before the water. The closing Change gives rubber back and adds 30
    /// units to the 68, so the whole beat is 98 long and the next one need not deal with an ice
    /// ball.
    /// </summary>
    static LevelPlan Whale(this LevelPlan p) => p.Gate(M.Ice, 8).Stars(14, 2).WhaleWater(26).Road(68).Change(M.Rubber);

    /// <summary>
    /// At 8.5 from the middle the towers stand clear of the road, whose widest setting in these
    /// drafts is 6. The last argument goes with the side, so change both together. Three towers
    /// stand at 12, 30 and 48 on a road of 70.
    /// </summary>
    static LevelPlan Towers(this LevelPlan p, int count)
    {
        for (int i = 0; i < count; i++) p.Tower(i % 2 == 0 ? -8.5f : 8.5f, 12 + 18 * i, i % 2 == 0 ? 160 : 200);
        return p.Road(18 * count + 16);
    }

    static LevelPlan Bats(this LevelPlan p) => p.Put("BatsZone", 0, 12).Road(26);

    /// <summary>
    /// The second skull is turned by 180 degrees, so the two face opposite ways.
    /// </summary>
    static LevelPlan Skulls(this LevelPlan p) => p.Put("SkullShell", 0, 14).Put("SkullShell", 0, 30, ", \"rotation\": [0, 180, 0]").Road(44);

    /// <summary>A training trigger a little before what it teaches (ChangeBall, JumpBall, Bridge).</summary>
    static LevelPlan Teach(this LevelPlan p, string training) => p.Put("TrainingTrigger", 0, 2, $", \"fields\": {{\"_TypeTraining\": \"{training}\"}}");

    /// <summary>A boulder that rolls down into the road's right half as the ball comes: steer left.</summary>
    static LevelPlan Boulder(this LevelPlan p) => p.Put("RollingBoulder", 0, 20).Road(40);

    /// <summary>A gap that a log raft slides into as the ball comes.</summary>
    static LevelPlan Raft(this LevelPlan p)
    {
        // The raft and the gap share the position 20 and must be moved together, or the raft no
        // longer fills the gap.
        p.Put("SlidingRaft", 0, 20, ", \"scale\": [1.6, 1, 1]");
        return p.Gap(20, 8).Road(44);
    }

    /// <summary>
    /// Rails run along the slope, starting at 4 as in Bends: a climb of length 90 gets rails of
    /// length 82.
    /// </summary>
    static LevelPlan Climb(this LevelPlan p, float height, float length) => p.Rails(4, length - 8).Hill(length, height);

    /// <summary>
    /// Builds a new array on each use. The order matters, because Slalom takes the side from the
    /// index.
    /// </summary>
    static string[] Wood => ["Crate", "HayBale", "Log", "FenceBarrier"];

    // ---- The groups ----

    public static IEnumerable<LevelPlan> All()
    {
        // This is an iterator: each plan is built when the caller asks for it, and enumerating
        // again builds new plans.
        var g = World.GreenRoad;
        // The initializer sets Width before the first beat is added. The two bends have opposite
        // swings, so the second mirrors the first.
        yield return new LevelPlan("GreenRoad2", g, "Stars on the line: a wide road with gentle bends, rails on the first, stars to collect and a few things to steer round.") { Width = 5.4f }
            .Warm().Bends(60, 3, rails: true, stars: 5).Slalom(["Crate", "HayBale"], 4).Bends(60, -3, stars: 6).Rest().Slalom(Wood, 5).Warm(30);
        // Teach adds no road, so its trigger at 2 falls in the same stretch as the next beat, 6
        // units before the gate of Smash. It must stay directly before the beat it explains.
        yield return new LevelPlan("GreenRoad3", g, "The first gate: a stone ball smashes the crates that a rubber ball cannot pass; a rubber gate gives the bounce back.")
            .Warm().Bends(50, 2.5f, rails: true, stars: 4).Teach("ChangeBall").Smash(M.Stone, "Crate", 1f).Change(M.Rubber).Slalom(Wood, 4).Rest().Warm(30);
        // The lanes of the fork end in stone or wood, so a rubber gate follows to bring both back
        // to one material before the last stretch.
        yield return new LevelPlan("GreenRoad4", g, "Jump pads: roll onto the pad and fly the gap; then the first fork: crates for stone, a pond for wood.")
            .Warm().Bends(50, 2, rails: true, stars: 4).Teach("JumpBall").Leap(4).Slalom(Wood, 3).Leap(5).Rest()
            .Fork(new(M.Stone, "Crate", 3), new(M.Wood, "BarrierWater")).Change(M.Rubber).Warm(30);
        // Each bridge has its gate just before it matters: stone goes back to rubber before the
        // wooden bridge, and paper is handed out right before the paper one.
        yield return new LevelPlan("GreenRoad5", g, "Bridges that give way: the wooden one drops a stone ball, the paper one holds nothing heavier than paper.")
            .Warm().Slalom(Wood, 3).Smash(M.Stone, "FenceBarrier", 2.2f).Change(M.Rubber).Teach("Bridge").Drop().Rest()
            .Change(M.Paper).PaperDrop().Change(M.Rubber).Slalom(Wood, 3).Warm(30);
        // The wood gate must stand between the crates and the pond, because the stone ball that
        // smashes the crates would sink.
        yield return new LevelPlan("GreenRoad6", g, "Across the water as wood: a stone ball sinks, a wooden one floats; a fork of crates and a pond.")
            .Warm().Smash(M.Stone, "Crate", 1f).Change(M.Wood).Cross("BarrierWater", 4).Slalom(Wood, 3)
            .Fork(new(M.Stone, "Crate"), new(M.Wood, "BarrierWater", 3)).Change(M.Rubber).Rest().Warm(30);
        // Offer covers only half the road because the lanes need different things: a wooden ball
        // may pass it by and cross the falling bridge as it is, while a stone ball must take the
        // rubber.
        yield return new LevelPlan("GreenRoad7", g, "Hills, a river bridge and a fork: wood floats the pond and keeps its weight light for the wooden bridge; stone smashes the crates but must change.")
            .Warm().Climb(2.5f, 60).River(20).Fork(new(M.Wood, "BarrierWater", 3), new(M.Stone, "Crate")).Offer(M.Rubber).Drop().Change(M.Rubber).Rest().Slalom(Wood, 4).Warm(30);
        // Width 6 is given to the levels with a three-lane fork. Stone is the losing lane here,
        // since its pond sinks it. Smash starts with its own gate, so it does not matter which
        // lane the ball came through.
        yield return new LevelPlan("GreenRoad8", g, "Jumps and three lanes: the pond for wood, the paper bridge for paper, and a stone gate that only sinks.") { Width = 6f }
            .Warm().Leap(4).Slalom(Wood, 3).Fork(new(M.Wood, "BarrierWater"), new(M.Paper, "BridgePaper", 3), new(M.Stone, "BarrierWater"))
            .Smash(M.Stone, "FenceBarrier", 2.2f).Change(M.Rubber).Leap(5).Rest().Warm(30);
        // The fork takes over from the stone ball, and the rubber gate after it prepares for the
        // falling bridge and the jump. The second Smash makes the ball heavy again, so it comes
        // after that bridge.
        yield return new LevelPlan("GreenRoad9", g, "The meadow finale: every trick of the meadows, one after another.") { Width = 5f }
            .Warm().Bends(40, 3, stars: 4).Smash(M.Stone, "Crate", 1f).Fork(new(M.Wood, "BarrierWater"), new(M.Paper, "BridgePaper", 3)).Change(M.Rubber).Drop().Leap(5)
            .Smash(M.Stone, "FenceBarrier", 2.2f).Change(M.Rubber).Rest().Slalom(Wood, 2).Warm(16);

        var s = World.StoneBridge;
        // There is no gate in this level. The three bridges are 24, 30 and 20 long, on roads of
        // 46, 52 and 42.
        yield return new LevelPlan("StoneBridge1", s, "Stone bridges over dark water: three crossings, rails on the bends.") { Width = 5f }
            .Warm().Bends(50, 2.5f, rails: true, stars: 4).River(24).Slalom(["Rock", "Crate"], 3).River(30).Rest().River(20).Warm(30);
        yield return new LevelPlan("StoneBridge2", s, "Stone walls: only iron smashes them; rubber again for the road after.")
            .Warm().River(20).Smash(M.Iron, "BarrierStoneWall", 3f).Change(M.Rubber).Slalom(["Rock"], 3).Rest().Warm(30);
        // Without any gate, the ball meets all three falling bridges in the material it started
        // with.
        yield return new LevelPlan("StoneBridge3", s, "Bridges that fall: wooden decks in a row drop any heavy ball.")
            .Warm().Drop().Slalom(["Rock", "Crate"], 3).Drop().Drop().Rest().River(24).Warm(30);
        // The ball leaves the fork as fire or iron, so the rubber gate must stay ahead of the
        // falling bridge.
        yield return new LevelPlan("StoneBridge4", s, "Ice walls: fire melts them; a fork of ice for fire and stone for iron; rubber again before the water.")
            .Warm().River(20).Smash(M.Fire, "BarrierIceWall", 3f).Fork(new(M.Fire, "BarrierIceWall"), new(M.Iron, "BarrierStoneWall", 3)).Change(M.Rubber).Drop().Rest().Warm(30);
        // RockSlide is placed directly on the plan rather than by a beat, so it needs its own Road
        // call to close the stretch. Both lanes of the fork give a light ball, which is why the
        // falling bridge can follow without another gate.
        yield return new LevelPlan("StoneBridge5", s, "Iron for the walls and the rock slide it shakes loose, then light again: paper for its bridge or wood for the wooden one.")
            .Warm().Smash(M.Iron, "BarrierStoneWall", 3f).Put("RockSlide", 0, 6).Road(40).Fork(new(M.Paper, "BridgePaper", 3), new(M.Wood, "BridgeWooden")).Drop().Rest().Change(M.Rubber).Slalom(["Rock"], 4).Warm(30);
        // Both lanes hold the same water, so the gate alone decides: iron sinks. No gate stands
        // between the fork and the next crossing, which relies on the wood from the fork.
        yield return new LevelPlan("StoneBridge6", s, "Water to cross: a wooden ball floats where iron sinks.")
            .Warm().Smash(M.Iron, "BarrierStoneWall", 3f).Fork(new(M.Wood, "BarrierWater", 3), new(M.Iron, "BarrierWater")).Cross("BarrierWater", 3).Change(M.Rubber).River(24).Rest().Warm(30);
        // After the first fork an iron ball needs the offered rubber before the falling bridge,
        // while paper can roll past it.
        yield return new LevelPlan("StoneBridge7", s, "Forks before walls of stone and ice: iron smashes, paper floats over its bridge and keeps light for the falling one.")
            .Warm().Fork(new(M.Iron, "BarrierStoneWall"), new(M.Paper, "BridgePaper", 3)).Offer(M.Rubber).Drop()
            .Fork(new(M.Fire, "BarrierIceWall"), new(M.Water, "BarrierFireWall", 3)).Change(M.Rubber).Rest().Warm(30);
        // Whale already ends with a rubber gate, so the jump can follow directly.
        yield return new LevelPlan("StoneBridge8", s, "High arches and the white whale: climbs and jumps over the gorge, and ice to cross the whale's water.")
            .Warm().Climb(3, 60).Leap(5).River(30).Whale().Leap(4).Rest().Slalom(["Rock", "Crate"], 3).Warm(30);
        // The rubber is offered on the right half, at 1.6. The two ice walls stand at 34 and 52,
        // and the rubber gate after them clears the fire before Whale.
        yield return new LevelPlan("StoneBridge9", s, "The gorge finale: stone walls, three lanes over the water, ice walls and the whale.") { Width = 6f }
            .Warm().Smash(M.Iron, "BarrierStoneWall", 3f).Fork(new(M.Iron, "BarrierWater"), new(M.Paper, "BridgePaper", 3), new(M.Wood, "BarrierWater")).Offer(M.Rubber, 1).Drop()
            .Smash(M.Fire, "BarrierIceWall", 3f, walls: 2).Change(M.Rubber).Whale().Rest().Warm(20);

        var d = World.DesertRoad;
        string[] desert = ["Rock", "Crate"];
        yield return new LevelPlan("DesertRoad1", d, "Quicksand: patches of rippled sand to steer round, in the hot afternoon.") { Width = 5f }
            .Warm().Bends(60, 3, rails: true, stars: 5).Patches("BarrierQuicksand", 4).Rest().Slalom(desert, 3).Warm(30);
        // Rubber has to come back before the quicksand, since the stone that smashes the crates
        // would sink there.
        yield return new LevelPlan("DesertRoad2", d, "Go light on the sand: a stone ball sinks in quicksand; rubber rolls over it.")
            .Warm().Smash(M.Stone, "Crate", 1f).Change(M.Rubber).Cross("BarrierQuicksand", 3).Rest().Patches("BarrierQuicksand", 3).Warm(30);
        yield return new LevelPlan("DesertRoad3", d, "Tornadoes: dust funnels that toss a ball; keep clear of them.")
            .Warm().Slalom(["BarrierTornado"], 4, 2.5f).Rest().Patches("BarrierQuicksand", 3).Slalom(desert, 3).Warm(30);
        // The second crossing of sand has no gate before it, so only the rubber lane of the fork
        // leads through.
        yield return new LevelPlan("DesertRoad4", d, "Spikes: only stone or iron rolls over the points; then a fork: light again for the sand, or sink as stone.")
            .Warm().Smash(M.Stone, "BarrierSpikes", 3f).Fork(new(M.Rubber, "BarrierQuicksand", 3), new(M.Stone, "BarrierQuicksand")).Cross("BarrierQuicksand", 2).Rest().Warm(30);
        // One tumbleweed gate serves the sand, the paper bridge and the way to the fork. Another
        // gate in between would break the bridge unless it gave paper or tumbleweed.
        yield return new LevelPlan("DesertRoad5", d, "The tumbleweed: as light as paper, it crosses the quicksand and the paper bridge; keep it away from the tornado.")
            .Warm().Change(M.Tumbleweed).Cross("BarrierQuicksand", 4).PaperDrop().Fork(new(M.Rubber, "BarrierTornado", 3), new(M.Tumbleweed, "BarrierTornado")).Slalom(["BarrierTornado"], 3).Rest().Warm(30);
        // The stone lane clears its crates but must then take the rubber on the right half before
        // four tiles of sand; the tumbleweed can go straight on.
        yield return new LevelPlan("DesertRoad6", d, "Spikes and crates, then the long sands: stone smashes the crates but must change before the sand; the tumbleweed takes its bridge and rolls on.")
            .Warm().Smash(M.Stone, "BarrierSpikes", 3f).Fork(new(M.Stone, "Crate"), new(M.Tumbleweed, "BridgePaper", 3)).Offer(M.Rubber, 1).Cross("BarrierQuicksand", 4).Change(M.Rubber).Rest().Warm(30);
        // The wood gate after the first fork makes both lanes equal before the water. That same
        // wood then sinks in the sand, so the second fork is won by choosing rubber.
        yield return new LevelPlan("DesertRoad7", d, "An oasis: a fork of crates and water, then water to float as wood, and the sand that sinks it.")
            .Warm().Fork(new(M.Stone, "Crate"), new(M.Wood, "BarrierWater", 3)).Change(M.Wood).Cross("BarrierWater", 3)
            .Fork(new(M.Rubber, "BarrierQuicksand", 3), new(M.Wood, "BarrierQuicksand")).Slalom(["BarrierTornado", "Rock"], 4).Rest().Warm(30);
        yield return new LevelPlan("DesertRoad8", d, "Canyon jumps over the sand, and spikes or the tumbleweed's bridge.")
            .Warm().Leap(4).Patches("BarrierQuicksand", 3).Leap(5).Fork(new(M.Stone, "BarrierSpikes", 3), new(M.Tumbleweed, "BridgePaper")).Change(M.Rubber).Rest().Warm(30);
        // Stone changes to rubber before the first sand. After the three lanes a tumbleweed gate
        // brings the balls together again, light enough for the second sand.
        yield return new LevelPlan("DesertRoad9", d, "The desert finale: spikes, sand, tornadoes and three lanes across the oasis.") { Width = 6f }
            .Warm().Smash(M.Stone, "BarrierSpikes", 3f).Change(M.Rubber).Cross("BarrierQuicksand", 3).Slalom(["BarrierTornado"], 3)
            .Fork(new(M.Wood, "BarrierWater"), new(M.Tumbleweed, "BridgePaper", 3), new(M.Stone, "BarrierQuicksand")).Change(M.Tumbleweed).Cross("BarrierQuicksand", 3).Change(M.Rubber).Rest().Warm(30);

        var l = World.Lava;
        // Rubber burns on lava, so the fire gate comes directly before the river and the rubber
        // gate directly after.
        yield return new LevelPlan("Lava1", l, "Lava: only fire and lava cross the glowing river; rubber again after it.") { Width = 5f }
            .Warm().Bends(50, 2.5f, rails: true, stars: 4).Change(M.Fire).Cross("BarrierLava", 3).Change(M.Rubber).Rest().Slalom(["Rock"], 3).Warm(30);
        yield return new LevelPlan("Lava2", l, "Fire walls: water puts them out; rubber again for the road.")
            .Warm().Smash(M.Water, "BarrierFireWall", 3f).Change(M.Rubber).Slalom(["Rock"], 3).Rest().Warm(30);
        // The lava ball that melts the gate also crosses the river, so no gate is needed between
        // the two.
        yield return new LevelPlan("Lava3", l, "Iron gates melt before a lava ball, which also crosses the river.")
            .Warm().Smash(M.Lava, "BarrierIronGate", 3.1f).Cross("BarrierLava", 3).Change(M.Rubber).Rest().Warm(30);
        // Both lanes lead over lava, and the river after the fork has no gate. The fire from the
        // fork must last for both.
        yield return new LevelPlan("Lava4", l, "Lava patches to steer round, then a river of it: fire crosses, rubber burns.")
            .Warm().Patches("BarrierLava", 4).Fork(new(M.Fire, "BarrierLava", 3), new(M.Rubber, "BarrierLava")).Cross("BarrierLava", 2).Change(M.Rubber).Rest().Warm(30);
        // Water must pick up the offered fire before the river; a lava ball can leave it and roll
        // on.
        yield return new LevelPlan("Lava5", l, "Fire walls or iron gates, then lava: water for the one, lava for the other, and the lava ball rolls straight over the river.")
            .Warm().Fork(new(M.Water, "BarrierFireWall"), new(M.Lava, "BarrierIronGate", 3)).Offer(M.Fire).Cross("BarrierLava", 3).Change(M.Rubber).Rest().Warm(30);
        yield return new LevelPlan("Lava6", l, "Forks of iron gates and fire walls, and the axe over the road.")
            .Warm().Fork(new(M.Lava, "BarrierIronGate", 3), new(M.Fire, "BarrierLava")).Fork(new(M.Water, "BarrierFireWall", 3), new(M.Ice, "BarrierFireWall")).Change(M.Rubber).Axe().Rest().Warm(30);
        yield return new LevelPlan("Lava7", l, "Jumps over the lava cracks, and three lanes of lava for fire, lava and iron.") { Width = 6f }
            .Warm().Leap(4).Patches("BarrierLava", 3).Leap(5).Fork(new(M.Fire, "BarrierLava", 3), new(M.Lava, "BarrierLava"), new(M.Iron, "BarrierLava")).Change(M.Rubber).Rest().Warm(30);
        // The wall at 20 is placed directly and has no gate before it. It counts on the lava from
        // Smash, which must last from the first iron gate through both rivers, so put no other
        // gate in that stretch.
        yield return new LevelPlan("Lava8", l, "The long river: a lava ball melts the gates, braves the vents and crosses twice.")
            .Warm().Smash(M.Lava, "BarrierIronGate", 3.1f).Vents(0, 4).Cross("BarrierLava", 4).Wall("BarrierIronGate", 20, 3.1f).Road(30).Cross("BarrierLava", 3)
            .Fork(new(M.Water, "BarrierFireWall", 3), new(M.Ice, "BarrierFireWall")).Change(M.Rubber).Rest().Warm(30);
        // Whichever lane was taken, the lava gate sets the material for the iron gate at 30 on the
        // next stretch and for the river after it.
        yield return new LevelPlan("Lava9", l, "The lava finale: fire walls, iron gates, rivers of lava and the axe.")
            .Warm().Fork(new(M.Water, "BarrierFireWall", 3), new(M.Lava, "BarrierIronGate")).Change(M.Lava).Wall("BarrierIronGate", 30, 3.1f).Vents(10, 3).Road(40).Cross("BarrierLava", 4)
            .Change(M.Rubber).Axe().Leap(5).Rest().Warm(30);

        var e = World.Eldorado;
        // The stars on the flat stretch between the climbs come from direct calls, so Road(30) is
        // needed to close it.
        yield return new LevelPlan("Eldorado1", e, "Golden climbs: up the temple road and down again, rails at the edges.") { Width = 5f }
            .Warm().Climb(4, 70).Stars(10, 5).Road(30).Climb(6, 80).Rest().Warm(30);
        yield return new LevelPlan("Eldorado2", e, "Ice: it survives the pools that sink stone and fire.")
            .Warm().Climb(3, 60).Change(M.Ice).Cross("BarrierWater", 3).Change(M.Rubber).Rest().Warm(30);
        yield return new LevelPlan("Eldorado3", e, "Jade gates of ice walls: fire melts them.")
            .Warm().Smash(M.Fire, "BarrierIceWall", 3f).Change(M.Rubber).Climb(4, 60).Rest().Warm(30);
        yield return new LevelPlan("Eldorado4", e, "Temple jumps: pads and gaps on the climb, a boulder that rolls into the road, and a fork of ice walls and pools.")
            .Warm().Climb(3, 50).Leap(4).Boulder().Leap(5).Fork(new(M.Fire, "BarrierIceWall", 3), new(M.Ice, "BarrierWater")).Change(M.Rubber).Climb(5, 70).Rest().Warm(30);
        // Wood sinks in the sand, so only soap reaches the second fork, as the crossing between
        // has no gate. The rubber gate then ends both soap and paper before the axe and the climb.
        yield return new LevelPlan("Eldorado5", e, "Soap: after the iron ball's stone walls, a bubble ball is the one light enough for the quicksand (wood sinks); paper for its bridge or soap for the pool; then the axe.")
            .Warm().Smash(M.Iron, "BarrierStoneWall", 3f).Fork(new(M.Soap, "BarrierQuicksand", 3), new(M.Wood, "BarrierQuicksand")).Cross("BarrierQuicksand", 2).Fork(new(M.Paper, "BridgePaper", 3), new(M.Soap, "BarrierWater")).Change(M.Rubber).Axe().Climb(5, 60).Rest().Warm(30);
        yield return new LevelPlan("Eldorado6", e, "Stone walls on the high road, and towers: keep rolling and their bolts fall behind.")
            .Warm().Climb(6, 70).Smash(M.Iron, "BarrierStoneWall", 3f).Change(M.Rubber).Towers(3).Rest().Warm(30);
        // An ice gate follows the first fork because a ball from the fire lane would not survive
        // the water.
        yield return new LevelPlan("Eldorado7", e, "Ice or fire for the ice walls, then ice over the water, and three lanes of sand.") { Width = 6f }
            .Warm().Fork(new(M.Ice, "BarrierWater", 3), new(M.Fire, "BarrierIceWall")).Change(M.Ice).Cross("BarrierWater", 3)
            .Fork(new(M.Soap, "BarrierQuicksand"), new(M.Paper, "BridgePaper", 3), new(M.Water, "BarrierQuicksand")).Change(M.Rubber).Rest().Warm(30);
        // This level has no gate, so none of its obstacles may ask for a certain material.
        yield return new LevelPlan("Eldorado8", e, "The high temples: long climbs, a jump, a raft that slides into a gap, towers, a rolling boulder and the axe.")
            .Warm().Climb(8, 90).Leap(4).Raft().Towers(2).Climb(10, 90).Boulder().Axe().Rest().Warm(30);
        // Here Road takes a rise as its third argument, unlike Climb, which builds a hill. The
        // rises add up to 8 + 10 + 10 = 28 and the falls to 12 + 10 = 22, so the level ends 6
        // higher than it began.
        yield return new LevelPlan("Eldorado9", e, "The golden summit: the road rises to the sky, with every trick of the temples.")
            .Warm().Road(60, 0, 8).Road(24).Road(60, 0, 10).Fork(new(M.Fire, "BarrierIceWall", 3), new(M.Paper, "BridgePaper")).Change(M.Rubber).Towers(2).Road(60, 0, 10)
            .Leap(5).Change(M.Ice).Cross("BarrierWater", 3).Change(M.Rubber).Road(60, 0, -12).Rest().Road(50, 0, -10).Warm(16);

        var h = World.Halloween;
        // Three kinds, an odd number, so they change sides as they repeat: with a count of 4,
        // Crate stands left at 10 and again right at 52.
        string[] night = ["Crate", "Rock", "HayBale"];
        yield return new LevelPlan("Halloween1", h, "A night among the graves: spider webs to keep clear of, pumpkins glowing by the road.") { Width = 5f }
            .Warm().Bends(50, 2.5f, rails: true, stars: 4).Slalom(["BarrierWeb"], 3).Slalom(night, 3).Rest().Warm(30);
        yield return new LevelPlan("Halloween2", h, "Gravestone walls: iron for the stone, rubber after.")
            .Warm().Smash(M.Iron, "BarrierStoneWall", 3f).Change(M.Rubber).Slalom(["BarrierWeb", "Rock"], 4).Rest().Warm(30);
        yield return new LevelPlan("Halloween3", h, "Webs and falling bridges over the black brook.")
            .Warm().Slalom(["BarrierWeb"], 3).Bats().Drop().Drop().Rest().Warm(30);
        yield return new LevelPlan("Halloween4", h, "Fire walls in the graveyard: water puts them out; then the axe swings over the road.")
            .Warm().Smash(M.Water, "BarrierFireWall", 3f).Change(M.Rubber).Axe().Slalom(["BarrierWeb"], 3).Rest().Warm(30);
        // Stone is useful in the fork but not in Choose, where the wall of gravestones yields to
        // iron only. The rubber gate then lightens the ball for the falling bridge.
        yield return new LevelPlan("Halloween5", h, "Crates and gravestones: choose the ball that smashes each, or the paper bridge.")
            .Warm().Fork(new(M.Stone, "Crate"), new(M.Paper, "BridgePaper", 3)).Choose(M.Stone, M.Iron, "BarrierStoneWall", 3f).Change(M.Rubber).Drop().Rest().Warm(30);
        // The four tiles of water after the fork have no gate before them, so the wood picked up
        // in the fork has to carry the ball across.
        yield return new LevelPlan("Halloween6", h, "The flooded graveyard: float as wood; paper sinks.")
            .Warm().Fork(new(M.Wood, "BarrierWater", 3), new(M.Paper, "BarrierWater")).Cross("BarrierWater", 4).Change(M.Rubber).Slalom(["BarrierWeb"], 3).Rest().Warm(30);
        // Both lanes end at a paper bridge, so keeping the fire that crossed the lava is the
        // losing choice.
        yield return new LevelPlan("Halloween7", h, "Lava under the moon: fire crosses it, but burns the paper bridges after; only paper takes them. The axe after.")
            .Warm().Change(M.Fire).Cross("BarrierLava", 3).Fork(new(M.Paper, "BridgePaper", 3), new(M.Fire, "BridgePaper")).Change(M.Rubber).Axe().Slalom(night, 4).Leap(5).Rest().Warm(30);
        // The stone lane must take the offered rubber before the sand, while paper is light enough
        // to ignore it.
        yield return new LevelPlan("Halloween8", h, "Spikes and sand in the dark: stone flattens the spikes but sinks in the sand; paper takes its bridge and rolls over.")
            .Warm().Fork(new(M.Stone, "BarrierSpikes"), new(M.Paper, "BridgePaper", 3)).Offer(M.Rubber).Cross("BarrierQuicksand", 3).Change(M.Rubber).Slalom(["BarrierWeb"], 3).Rest().Warm(30);
        // The fork leaves wood or water, and neither suits the lava, so a fire gate comes first.
        // Rubber then returns before the falling bridge and stays to the end, as the later beats
        // have no gates.
        yield return new LevelPlan("Halloween9", h, "The last night: everything the road has shown, all together, with bats, flying skulls and the axe.")
            .Warm().Smash(M.Iron, "BarrierStoneWall", 3f).Fork(new(M.Wood, "BarrierWater"), new(M.Water, "BarrierFireWall", 3))
            .Change(M.Fire).Cross("BarrierLava", 3).Change(M.Rubber).Drop().Bats().Skulls().Axe().Leap(5).Rest().Warm(20);
    }
}
