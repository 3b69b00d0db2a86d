/*
 * Plays the climbing forest through a GameHost and judges the squirrel's feet by what they do over
 * many frames. A typical test loads the scene, places the squirrel or leaves it at its start,
 * holds an input axis and steps frame by frame, counting in the loop and comparing the totals at
 * the end. FootWatch supplies the number of planted feet and the worst slide and sink, and its
 * gait gives access to the legs. Frames count as 1/60 s, and legs are numbered front left, front
 * right, back left, back right. The last test runs no game and inspects the animation controllers
 * alone.
 */
using Canopy.Engine.Animation;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Legs;

/// <summary>The player's squirrel on its procedural legs in the climbing forest, driven through the joystick as a player drives it.</summary>
public class SquirrelFeetTests
{
    [Fact]
    public void Walking_into_the_trunk_for_eight_seconds_climbs_it_and_over_the_top_with_feet_that_neither_slide_nor_sink()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var feet = game.Find<FootWatch>();
        var start = spider.Transform.Position;
        // The axis keeps its value until it is set again, so this one call pushes the squirrel
        // forward for the whole run.
        game.Host.SetAxis(InputAxes.Vertical, 1f);

        var highest = start.Y;
        var steps = 0;
        var standing = 0;
        var wasStepping = false;
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            game.Step();
            highest = MathF.Max(highest, spider.Transform.Position.Y);
            var stepping = feet.gait.legs[0].getIsStepping();
            // Adds one when the leg leaves the ground and nothing while it stays in the air, so
            // the sum is steps and not frames.
            steps += stepping && !wasStepping ? 1 : 0;
            wasStepping = stepping;
            standing += feet.Planted >= 2 ? 1 : 0;
        }

        // Up the oak and over the top of its trunk.
        Assert.True(highest > start.Y + 7f, $"the squirrel climbed only to {highest}");
        Assert.True(spider.Transform.Position.Z > 4f, $"it ended at {spider.Transform.Position}, not beyond the trunk");
        // More than 40 steps in 8 s is over five a second, which rules out a body that glides up
        // the trunk on resting feet.
        Assert.True(steps > 40, $"the front left leg stepped {steps} times in 8 s");

        Assert.True(feet.Planted >= 2, $"{feet.Planted} of 4 feet planted at the end");
        // The bar is 456 of 480 frames, so at most 23 frames may have fewer than two feet down.
        Assert.True(standing > 0.95f * 8 * 60, $"two feet or more planted in only {standing} of 480 frames");
        // Lengths are in metres: 0.01 is one centimetre, and the message multiplies by 100 to
        // print centimetres.
        Assert.True(feet.MaxSlide < 0.01f, $"a planted foot slid {feet.MaxSlide * 100f:F2} cm");
        Assert.True(feet.MaxSink < 0.01f, $"a planted foot sank {feet.MaxSink * 100f:F2} cm");
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Each row gives a start point, a point to head for and the least rise in metres. The rise
    /// shows that the squirrel really got onto the surface; without it, one that stopped at the
    /// foot of the wall would pass with its feet well planted.
    /// </summary>
    [Theory]
    [InlineData("flat ground", 0f, -6f, 0f, -30f, 0f)]
    [InlineData("a slope", 20f, -20f, 40f, -40f, 1f)]
    [InlineData("the sunlit wall and over its top", 8f, 3f, 8f, 9f, 4f)]
    [InlineData("the boulder", 5f, -7f, 5f, -3f, 1f)]
    [InlineData("the pine", -6f, 4f, -6f, 9f, 8f)]
    [InlineData("the thin birch", 11f, -13f, 11f, -8f, 5f)]
    public void Feet_hold_and_two_or_more_stand_nearly_always_on_every_surface(string surface, float x, float z, float towardX, float towardZ, float climb)
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var feet = game.Find<FootWatch>();
        var at = ClimbingForest.Ground(x, z) + new System.Numerics.Vector3(0, ClimbingSquirrel.RestHeight, 0);
        // The heading has no vertical part, so the squirrel starts level even where the ground
        // slopes. For the boulder, going from (5, -7) to (5, -3) gives (0, 0, 4), straight along
        // +Z.
        spider.Transform.SetPositionAndRotation(at, Canopy.Engine.Core.MathX.LookRotation(new System.Numerics.Vector3(towardX - x, 0, towardZ - z), System.Numerics.Vector3.UnitY));
        // One second without input lets the body and feet settle after being moved, before the
        // counting starts.
        game.Step(60);
        game.Host.SetAxis(InputAxes.Vertical, 1f);
        var highest = at.Y;
        var standing = 0;
        const int frames = 360;
        for (var frame = 0; frame < frames; frame++)
        {
            game.Step();
            highest = MathF.Max(highest, spider.Transform.Position.Y);
            standing += feet.Planted >= 2 ? 1 : 0;
        }

        // The comparison is strict and highest begins at the placing height, so even the flat row
        // with a climb of 0 needs a frame slightly above it.
        Assert.True(highest > at.Y + climb, $"on {surface} the squirrel rose only to {highest}");
        // At least 342 of the 360 frames, which leaves 18 for moments with fewer feet down.
        Assert.True(standing >= 0.95f * frames, $"on {surface} two feet or more stood in only {standing} of {frames} frames");
        Assert.True(feet.MaxSlide < 0.01f, $"on {surface} a planted foot slid {feet.MaxSlide * 100f:F2} cm");
        Assert.True(feet.MaxSink < 0.01f, $"on {surface} a planted foot sank {feet.MaxSink * 100f:F2} cm");
    }

    /// <summary>
    /// The first case pushes the stick right after loading, with no frame in between; the second
    /// lets the squirrel stand for a second first. The opening pair has to be clean from both
    /// states.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walk_starts_with_one_diagonal_pair_and_two_feet_stay_down_through_its_first_steps(bool afterStanding)
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var feet = game.Find<FootWatch>();
        var legs = feet.gait.legs;
        if (afterStanding)
        {
            // On open ground, standing a second: the pace rises from nothing and shortens the first turn.
            var spider = game.Find<Spider>();
            var at = ClimbingForest.Ground(0f, -6f) + new System.Numerics.Vector3(0, ClimbingSquirrel.RestHeight, 0);
            spider.Transform.SetPositionAndRotation(at, Canopy.Engine.Core.MathX.LookRotation(-System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY));
            game.Step(60);
        }

        game.Host.SetAxis(InputAxes.Vertical, 1f);

        // Collects the legs that lift before the first landing. If 0 and 3 lift, the list is [0,
        // 3]; once both are down, landed stays true and legs 1 and 2 are no longer added.
        var first = new List<int>();
        var landed = false;
        for (var frame = 0; frame < 40; frame++)
        {
            game.Step();

            // The first pair has landed once none of it is in the air (the next may lift in that frame).
            landed |= first.Count > 0 && first.TrueForAll(i => !legs[i].getIsStepping());
            for (var i = 0; i < 4; i++)
            {
                if (legs[i].getIsStepping() && !landed && !first.Contains(i))
                {
                    first.Add(i);
                }
            }
            // Checked in each frame instead of as a share, because a single frame with three feet
            // up at the start is the failure looked for here.
            Assert.True(feet.Planted >= 2, $"only {feet.Planted} feet down in frame {frame} of the walk");
        }

        // Front left with back right, or front right with back left.
        first.Sort();
        Assert.True(first is [0, 3] or [1, 2], $"the walk began with legs {string.Join(", ", first)}");
    }

    [Fact]
    public void Onto_the_wall_and_over_its_top_the_model_turns_smoothly_while_the_body_swings_at_once_and_then_catches_up()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var shown = game.Find<ShownBody>();
        // The body carries the physics and this child is what is seen; the test compares how fast
        // each of the two turns.
        var model = spider.body.Transform;
        var at = ClimbingForest.Ground(8f, 3f) + new System.Numerics.Vector3(0, ClimbingSquirrel.RestHeight, 0);
        spider.Transform.SetPositionAndRotation(at, Canopy.Engine.Core.MathX.LookRotation(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY));
        game.Step(60);
        game.Host.SetAxis(InputAxes.Vertical, 1f);
        float bodyTurn = 0f, modelTurn = 0f, lag = 0f;
        var lastBody = spider.Transform.Rotation;
        var lastModel = model.Rotation;
        for (var frame = 0; frame < 360; frame++)
        {
            game.Step();
            // Keeps the largest turn between two neighbouring frames, in degrees. An average would
            // hide the single jump that the eye would catch.
            bodyTurn = MathF.Max(bodyTurn, Canopy.Engine.Core.MathX.Angle(lastBody, spider.Transform.Rotation));
            modelTurn = MathF.Max(modelTurn, Canopy.Engine.Core.MathX.Angle(lastModel, model.Rotation));
            lag = MathF.Max(lag, shown.Lag);
            lastBody = spider.Transform.Rotation;
            lastModel = model.Rotation;
        }

        // The body swings onto the wall and over its top in a few physics steps; the model follows
        // at most the shown turn speed a frame (and a little of the heading's own turning).
        var most = shown.maxTurnSpeed / 60f;
        // Proves that there was something to smooth: unless the body turns faster than the model
        // is allowed to, the next check would pass without any smoothing.
        Assert.True(bodyTurn > 1.3f * most, $"the body turned at most {bodyTurn:F1}° in a frame: no swing to smooth");
        // One extra degree a frame is allowed for the heading's own turning.
        Assert.True(modelTurn < most + 1f, $"the model turned {modelTurn:F1}° in one frame");
        Assert.True(lag > 5f, $"the model never lagged the body (at most {lag:F1}°)");

        game.Host.SetAxis(InputAxes.Vertical, 0f);
        // Half a second without input is the time given to the model to close the remaining gap.
        game.Step(30);
        Assert.True(shown.Lag < 0.5f, $"standing still, the model still leans {shown.Lag:F1}° from the body");
        Assert.True(System.Numerics.Vector3.Distance(shown.Transform.Position, spider.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Along_the_oaks_branch_round_its_tip_and_back_underneath_two_or_more_feet_stand_nearly_always()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var feet = game.Find<FootWatch>();
        var branch = game.Named("Oak Branch").Transform;
        // The branch's own up runs along its length, so this is the direction to walk in and not
        // the direction away from the bark.
        var axis = branch.Up;
        // Starts 0.8 m back from the branch's middle along its axis, and above it by 0.3 m plus
        // the height at which the body rests.
        var at = branch.Position - (axis * 0.8f) + new System.Numerics.Vector3(0, 0.3f + ClimbingSquirrel.RestHeight, 0);
        // The axis is flattened onto the ground plane because the branch may slope, while the
        // squirrel is placed upright and needs a level heading.
        spider.Transform.SetPositionAndRotation(at, Canopy.Engine.Core.MathX.LookRotation(Canopy.Engine.Core.MathX.ProjectOnPlane(axis, System.Numerics.Vector3.UnitY), System.Numerics.Vector3.UnitY));
        game.Step(60);
        game.Host.SetAxis(InputAxes.Vertical, 1f);
        // An up.Y of 1 is upright and -1 fully upside down. Falling below -0.8 means that the
        // squirrel's up came within about 37° of straight down.
        var lowestUp = 1f;
        var standing = 0;
        const int frames = 150;
        for (var frame = 0; frame < frames; frame++)
        {
            game.Step();
            lowestUp = MathF.Min(lowestUp, spider.Transform.Up.Y);
            standing += feet.Planted >= 2 ? 1 : 0;
        }

        // Out along the top, round the rounded tip and back along the underside, hanging from it.
        Assert.True(lowestUp < -0.8f, $"the squirrel never hung under the branch (lowest up.y {lowestUp})");
        // At least 135 of 150 frames: a lower share than on the other surfaces, for a path that
        // goes round the tip and along the underside.
        Assert.True(standing >= 0.9f * frames, $"two feet or more stood in only {standing} of {frames} frames");
        Assert.True(feet.MaxSlide < 0.01f, $"a planted foot slid {feet.MaxSlide * 100f:F2} cm");
        Assert.True(feet.MaxSink < 0.01f, $"a planted foot sank {feet.MaxSink * 100f:F2} cm");
    }

    [Fact]
    public void At_a_run_the_feet_bound_front_pair_and_hind_pair_landing_together_with_a_flight_between()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var feet = game.Find<FootWatch>();
        var legs = feet.gait.legs;
        // Only the heading changes; the squirrel stays at the scene's starting point and turns to
        // run along -Z.
        spider.Transform.Rotation = Canopy.Engine.Core.MathX.LookRotation(-System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY);
        game.Step(30);
        game.Host.SetAxis(InputAxes.Vertical, 1f);
        game.Host.Hold(Key.LeftShift);
        // One second to get up to speed, so that the frames counted below hold the bound and not
        // the change from standing to running. The check that follows confirms the gait.
        game.Step(60);
        Assert.True(feet.gait.Bounding);

        int standing = 0, flying = 0, pairsApart = 0, frontAndHind = 0;
        const int frames = 180;
        for (var frame = 0; frame < frames; frame++)
        {
            game.Step();
            var p = new bool[4];
            for (var i = 0; i < 4; i++)
            {
                // A foot stands when its leg is not swinging and its target is on a surface. The
                // second half is needed because a leg can finish a step with its target in the
                // air.
                p[i] = !legs[i].getIsStepping() && legs[i].getIKChain().getTarget().grounded;
            }

            standing += p.Contains(true) ? 1 : 0;
            flying += p.Contains(true) ? 0 : 1;
            // Adds up to 2 in a frame, one for each pair whose feet differ. With only the front
            // left foot down, a frame adds 1 to standing and 1 here, and nothing to flying or
            // frontAndHind.
            pairsApart += (p[0] != p[1] ? 1 : 0) + (p[2] != p[3] ? 1 : 0);
            frontAndHind += (p[0] || p[1]) && (p[2] || p[3]) ? 1 : 0;
        }

        // Each pair comes down together, the front and hind pairs in turn, and between them the squirrel flies.
        Assert.True(standing > 0.1f * frames, $"feet stood in only {standing} of {frames} frames");
        Assert.True(flying > 0.5f * frames, $"no flight: all feet off the ground in only {flying} of {frames} frames");
        // Pairs may lift or land a frame apart now and then: 3 % of 180 frames allows a count of
        // 5.
        Assert.True(pairsApart <= 0.03f * frames, $"a pair's feet stood apart {pairsApart} times");
        Assert.True(frontAndHind <= 0.03f * frames, $"front and hind feet stood at once in {frontAndHind} frames");
        Assert.True(feet.MaxSlide < 0.01f, $"a planted foot slid {feet.MaxSlide * 100f:F2} cm");
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void Going_sideways_round_the_oak_keeps_the_feet_on_the_bark()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var feet = game.Find<FootWatch>();
        game.Host.SetAxis(InputAxes.Vertical, 1f);
        // Four seconds forward bring the squirrel from its start onto the trunk; the half second
        // without input then lets it come to rest there.
        game.Step(240);
        game.Host.SetAxis(InputAxes.Vertical, 0f);
        game.Step(30);
        // On the trunk the squirrel's up points away from the bark and so is nearly level: a Y
        // below 0.2 keeps it within about 12° of horizontal. This direction is compared again
        // after the sideways walk, where a negative dot product means that the two lie more than
        // 90° apart.
        var facing = spider.Transform.Up;
        Assert.True(MathF.Abs(facing.Y) < 0.2f, $"not on the trunk: up {facing}");

        game.Host.SetAxis(InputAxes.Horizontal, 1f);
        game.Step(240);

        // Half way round: the squirrel's up now points the other way.
        Assert.True(System.Numerics.Vector3.Dot(facing, spider.Transform.Up) < 0f, $"up went from {facing} to {spider.Transform.Up}");
        Assert.True(feet.MaxSlide < 0.01f, $"a planted foot slid {feet.MaxSlide * 100f:F2} cm");
        Assert.True(feet.MaxSink < 0.01f, $"a planted foot sank {feet.MaxSink * 100f:F2} cm");
    }

    [Fact]
    public void Eating_hands_the_legs_to_the_animator_and_afterwards_the_feet_step_back_onto_the_ground()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        var spider = game.Find<Spider>();
        var feet = game.Find<FootWatch>();
        var gait = feet.gait;
        var anim = spider.anim;
        // One bone of the front left leg stands in for the pose; its local rotation shows whether
        // anything besides the animation is moving the leg.
        var upper = spider.body.FindDescendant("LegFL_Upper")!.Transform;
        game.Step(30);
        Assert.True(gait.LegsOwned);
        Assert.Equal(4, feet.Planted);

        anim.SetBool("eat", true);
        game.Step(30);
        Assert.False(gait.LegsOwned);
        // Feet moved by the animator do not count as planted, even if the pose happens to leave
        // them on the ground.
        Assert.Equal(0, feet.Planted);
        Assert.All(gait.legs, l => Assert.True(l.getIKChain().deactivateSolving));

        // The eating pose lifts the forelegs to the mouth; the legs write nothing meanwhile.
        var posed = upper.LocalRotation;
        // If the legs were still solving, they would pull this bone back towards their footholds;
        // less than 1° over five frames shows the pose being held.
        game.Step(5);
        Assert.True(Canopy.Engine.Core.MathX.Angle(posed, upper.LocalRotation) < 1f);

        // The feet step back a pair at a time, as in a gait, never all four together (a foot landing
        // off its hold may step again while the other pair swings).
        anim.SetBool("eat", false);
        var firstInTheAir = 0;
        var mostInTheAir = 0;
        var stepped = new HashSet<IKStepper>();
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            var inTheAir = gait.legs.Count(l => l.getIsStepping());
            // Keeps the first count that is not zero and ignores later ones: 0, 0, 2, 3 gives 2.
            // The largest count is tracked separately, because a foot may step again while the
            // other pair is up.
            firstInTheAir = firstInTheAir == 0 ? inTheAir : firstInTheAir;
            mostInTheAir = Math.Max(mostInTheAir, inTheAir);
            // A set, so a leg that steps twice is counted once, and a size of 4 means that each
            // leg has stepped.
            stepped.UnionWith(gait.legs.Where(l => l.getIsStepping()));
        }

        Assert.Equal(2, firstInTheAir);
        Assert.InRange(mostInTheAir, 2, 3);
        Assert.Equal(4, stepped.Count);
        Assert.True(gait.LegsOwned);
        Assert.Equal(4, feet.Planted);
        foreach (var leg in gait.legs)
        {
            var chain = leg.getIKChain();
            Assert.True(chain.getTarget().grounded);
            // Allows three times the solver's own tolerance, so a foot that ends slightly off its
            // foothold still passes.
            Assert.True(chain.getError() <= chain.getTolerance() * 3f, $"{leg.Name} ends {chain.getError()} from its foothold");
            Assert.True(MathF.Abs(chain.getTarget().position.Y - ClimbingForest.Height(chain.getTarget().position.X, chain.getTarget().position.Z)) < 0.05f);
        }
    }

    [Fact]
    public void The_partner_stands_on_its_own_legs_near_the_camera_and_leaves_them_to_the_animator_far_from_it()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        // The gait is looked up under the partner's own object, because the player's squirrel has
        // one as well.
        var gait = game.Find<Partner>().Object.GetComponentInChildren<LegGait>()!;
        game.Step(30);
        Assert.True(gait.LegsOwned);
        foreach (var leg in gait.legs)
        {
            var target = leg.getIKChain().getTarget();
            Assert.True(target.grounded, $"{leg.Name} stands on nothing");
            // Compares the foothold with the terrain height at the same x and z, and allows 5 cm
            // either way.
            Assert.True(MathF.Abs(target.position.Y - ClimbingForest.Height(target.position.X, target.position.Z)) < 0.05f);
        }

        // The squirrel (and the camera with it) goes 40 m away.
        var spider = game.Find<Spider>();
        // Only the player is moved. The partner stays where it was, so the distance to the camera
        // is what changes for it.
        spider.Transform.Position = ClimbingForest.Ground(0f, -50f) + new System.Numerics.Vector3(0f, ClimbingSquirrel.RestHeight, 0f);
        game.Step(120);
        Assert.False(gait.LegsOwned);
        // Both halves of the handover are checked: the animator writes the parts it had left
        // alone, and the chains stop solving. With just one of them, the legs would be driven
        // twice or not at all.
        Assert.True(gait.anim!.WritesLeftParts);
        Assert.All(gait.legs, l => Assert.True(l.getIKChain().deactivateSolving));
    }

    [Fact]
    public void Every_skin_and_the_partner_and_ambient_models_share_one_leg_layout_the_animator_leaves_alone_while_afoot()
    {
        // Works on the controllers alone, so no scene is loaded and no frame is run.
        var controllers = new[] { SquirrelControllers.Player, SquirrelControllers.Partner, SquirrelControllers.Ambient };
        foreach (var c in controllers)
        {
            var legged = SquirrelControllers.OnLegs(c);
            // OnLegs has to return a controller of its own, not the one passed in.
            Assert.NotSame(c, legged);
            foreach (var state in legged.States)
            {
                // Takes one hip as the sample for the state; the check on LegParts below then
                // requires the other leg parts to agree with it, so no state leaves a leg half
                // animated.
                var afoot = state.LeavesPart(legged.Rig.Find("LegFL_Hip"));
                // States in which the animation itself poses the legs. "down" is one of them for
                // the partner only: there the animator must write the legs, while the same name in
                // another controller must leave them alone.
                var poses = state.Name is "eat" or "die" or "attack" or "attack1" or "up" or "stand" || (c == SquirrelControllers.Partner && state.Name == "down");
                Assert.Equal(!poses, afoot);
                Assert.All(SquirrelRig.LegParts, p => Assert.Equal(afoot, state.LeavesPart(legged.Rig.Find(p))));
                // The body belongs to the animator in each state, including those that leave the
                // legs alone.
                Assert.False(state.LeavesPart(legged.Rig.Find("Body")));
            }
        }
    }
}
