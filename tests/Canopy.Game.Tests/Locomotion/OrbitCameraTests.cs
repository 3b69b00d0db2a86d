/*
 * Checks the orbit camera on a bare observed object at the origin, without the squirrel or its
 * walking. A Rig builds the scene with the camera at a chosen angle and distance, and each test
 * then turns the camera, moves an object or adds an obstacle. Two places matter throughout: the
 * target, which is where the orbit wants the camera, and the shown camera, which may ease towards
 * it over several frames. The expected numbers come from the same geometry: the camera starts on
 * the -Z side, at an angle counted from world up.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>The orbit camera: vertical margins and angle wrapping, clip zoom (and its swing up), obstruction hiding.</summary>
public class OrbitCameraTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Scenery is created before the camera, and configure runs last within the load, so a
        /// test's settings replace the rig's own speeds before the first frame is stepped.
        /// </summary>
        public Rig(float fromUp, float distance, Action<Scene>? scenery = null, Action<SmoothCamera>? configure = null)
        {
            Host = new HeadlessHost { FrameTime = 0.02f };
            Host.Load(s =>
            {
                scenery?.Invoke(s);
                Observed = s.CreateObject("Observed");
                var a = fromUp * MathX.Deg2Rad;
                var o = s.CreateObject("Camera");
                // Places the camera behind the object in the YZ plane: 60° from up at distance 4
                // gives (0, 2, -3.46). A larger angle means a lower camera.
                o.Transform.Position = new Vector3(0, MathF.Cos(a), -MathF.Sin(a)) * distance;
                o.Transform.LookAt(Vector3.Zero);
                o.AddComponent<Camera>();
                Camera = o.AddComponent<SmoothCamera>();
                Camera.observedObject = Observed;
                Camera.translationSpeed = 5f;
                Camera.rotationSpeed = 5f;
                configure?.Invoke(Camera);
            });
        }

        public HeadlessHost Host { get; }

        public SceneObject Observed { get; private set; } = null!;

        public SmoothCamera Camera { get; private set; } = null!;

        /// <summary>
        /// The goal of the orbit, not what is shown; comparing it with CameraPosition tells an
        /// immediate change from an eased one.
        /// </summary>
        public Vector3 TargetPosition => Camera.getCamTargetPosition();

        public Vector3 CameraPosition => Camera.Transform.Position;

        /// <summary>
        /// Measured from world up at the object's present position, so tilting the object does not
        /// tilt the reference.
        /// </summary>
        public float FromUp(Vector3 p) => MathX.Angle(Vector3.UnitY, p - Observed.Transform.Position);
    }

    /// <summary>
    /// A positive swipe lowers the angle from up, which starts at 45° and is held between 30° and
    /// 60°. So 10 gives 35, 50 would give -5 and stops at 30, and 370 and -350 both wrap to 10. A
    /// half turn counts as upward with either sign, while -170 stays downward and stops at 60.
    /// </summary>
    [Theory]
    [InlineData(10f, 35f)]
    [InlineData(50f, 30f)]
    [InlineData(-50f, 60f)]
    [InlineData(370f, 35f)]
    [InlineData(-350f, 35f)]
    [InlineData(-180f, 30f)]
    [InlineData(180f, 30f)]
    [InlineData(-170f, 60f)]
    public void A_vertical_swipe_wraps_into_the_half_turn_and_stops_exactly_at_the_margins(float swipe, float expectedFromUp)
    {
        var rig = new Rig(45f, 4f);
        // No frame is stepped after this, so the call itself has to move both the target and the
        // shown camera.
        rig.Camera.RotateCameraVertical(swipe, false);

        Assert.Equal(expectedFromUp, rig.FromUp(rig.TargetPosition), 3);
        Assert.Equal(expectedFromUp, rig.FromUp(rig.CameraPosition), 3);
        Assert.Equal(4f, Vector3.Distance(Vector3.Zero, rig.TargetPosition), 4);
    }

    [Fact]
    public void Margins_in_the_wrong_order_are_replaced_after_an_error()
    {
        // An upper margin of 70 above a lower one of 40 leaves no valid range. The fallback pair
        // is 45 and 90, not the 30 and 60 that bound the unconfigured camera in the swipe test.
        var rig = new Rig(45f, 4f, configure: c => (c.camUpperAngleMargin, c.camLowerAngleMargin) = (70f, 40f));
        Assert.Equal((45f, 90f), (rig.Camera.camUpperAngleMargin, rig.Camera.camLowerAngleMargin));
        Assert.Equal(1, rig.Host.Log.ErrorCount);
    }

    private static void WallAcrossZ(Scene s, float z)
    {
        // The box is centred at height 0 and 0.1 thick, so it reaches 5 up and its face towards
        // the object lies at z + 0.05.
        var wall = s.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.1f);
    }

    /// <summary>
    /// The padding is 0.05 × 4 = 0.2 and the minimum 0.15 × 4 = 0.6. A wall at -0.5 is hit 0.52
    /// along the line, and 0.32 after padding is raised to 0.6, so the minimum wins over the wall.
    /// A wall at -2.5 is hit at 2.83, which leaves 2.63.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(-2.5f, false)]
    public void A_hit_pulls_camera_and_target_in_at_once_never_past_the_object_nor_closer_than_the_minimum(float wallZ, bool atMinimum)
    {
        const float distance = 4f;
        var rig = new Rig(60f, distance, s => WallAcrossZ(s, wallZ), c =>
        {
            c.enableClipZoom = true;
            c.clipZoomLayer = Layers.Mask(Layers.Default);
            c.clipZoomPaddingFactor = 0.05f;
            c.clipZoomMinDistanceFactor = 0.15f;
        });
        rig.Host.Step();

        var d = Vector3.Normalize(new Vector3(0, MathF.Cos(60f * MathX.Deg2Rad), -MathF.Sin(60f * MathX.Deg2Rad)));
        var face = wallZ + 0.05f;
        // Both face and d.Z are negative, so the quotient is the positive length along the line at
        // which it reaches the wall's face.
        var hit = d * (face / d.Z);
        var expected = atMinimum ? d * (distance * 0.15f) : hit - (d * (0.05f * distance));
        Assert.True(Vector3.Distance(expected, rig.CameraPosition) < 1e-3f, $"camera {rig.CameraPosition}, expected {expected}");
        Assert.True(Vector3.Distance(expected, rig.TargetPosition) < 1e-3f, $"target {rig.TargetPosition}");

        // Without the obstacle the target is back at full distance at once; the camera eases out.
        rig.Host.Scene.FindByName("Wall")!.Transform.Position += new Vector3(50, 0, 0);
        rig.Host.Step();
        Assert.Equal(distance, rig.TargetPosition.Length(), 3);
        // After one frame the camera must have started outwards without having arrived, which
        // rules out both a stuck camera and a jump.
        Assert.InRange(rig.CameraPosition.Length(), expected.Length() + 1e-3f, distance - 0.05f);
    }

    [Fact]
    public void Hidden_obstructions_get_back_the_mode_they_had_before_they_were_first_hidden()
    {
        var props = Layers.Mask(ForestLayers.Props);
        MeshRenderer bush = null!;
        MeshRenderer rock = null!;
        SceneObject bushObject = null!;
        SceneObject rockObject = null!;
        var rig = new Rig(60f, 6f, s =>
        {
            // One body reached through two colliders, and a plain static volume.
            bushObject = s.CreateObject("Bush");
            bushObject.Transform.Position = new Vector3(0, 1.5f, -2.6f);
            var rb = bushObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            bush = bushObject.AddComponent<MeshRenderer>();
            bush.ShadowCastingMode = ShadowCastingMode.TwoSided;
            // Both colliders lead to the same renderer. If the second hit saved the mode again, it
            // would store ShadowsOnly and the bush would never get TwoSided back.
            foreach (var x in new[] { -0.2f, 0.2f })
            {
                var part = s.CreateObject("Leaves", bushObject);
                part.Layer = ForestLayers.Props;
                part.Transform.LocalPosition = new Vector3(x, 0, 0);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            }

            rockObject = s.CreateObject("Rock");
            rockObject.Layer = ForestLayers.Props;
            // On the line from the object to the camera at (0, 3, -5.2): the rock is 1.8 along it
            // and the bush 3, so both stand in the way.
            rockObject.Transform.Position = new Vector3(0, 0.9f, -1.56f);
            rockObject.AddComponent<SphereCollider>().Radius = 0.3f;
            rock = rockObject.AddComponent<MeshRenderer>();
            rock.ShadowCastingMode = ShadowCastingMode.Off;
        }, c =>
        {
            c.enableObstructionHiding = true;
            c.obstructionHidingLayer = props;
            c.rayRadiusObstructionHiding = 20f;
        });

        rig.Host.Step();
        Assert.Equal(ShadowCastingMode.ShadowsOnly, bush.ShadowCastingMode);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, rock.ShadowCastingMode);
        // More frames while hidden must not overwrite the saved modes; the restoring checks below
        // depend on it.
        rig.Host.Step(3);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, bush.ShadowCastingMode);

        bushObject.Transform.Position += new Vector3(30, 0, 0);
        rockObject.Transform.Position += new Vector3(30, 0, 0);
        rig.Host.Step();
        Assert.Equal(ShadowCastingMode.TwoSided, bush.ShadowCastingMode);
        Assert.Equal(ShadowCastingMode.Off, rock.ShadowCastingMode);

        // A disabled camera component hides nothing.
        rig.Camera.getCamera().Enabled = false;
        bushObject.Transform.Position -= new Vector3(30, 0, 0);
        rig.Host.Step(2);
        Assert.Equal(ShadowCastingMode.TwoSided, bush.ShadowCastingMode);
    }

    [Fact]
    public void A_camera_place_inside_a_see_through_prop_is_pulled_in_front_of_it()
    {
        const float distance = 4f;
        var rig = new Rig(60f, distance, s =>
        {
            // A trunk-like prop round the camera's place, clear of the object.
            var rock = s.CreateObject("Rock");
            rock.Layer = ForestLayers.Props;
            // The centre is the camera's own place, 4 from the object, so with radius 1.2 the near
            // side of the sphere is 2.8 away.
            rock.Transform.Position = new Vector3(0, 2f, -3.46f);
            rock.AddComponent<SphereCollider>().Radius = 1.2f;
        }, c =>
        {
            c.enableClipZoom = true;
            c.clipZoomLayer = Layers.Mask(Layers.Default);
            // The prop is listed only here and not in clipZoomLayer, so it is the camera's being
            // inside it that has to bring the camera in.
            c.clipInsideLayer = Layers.Mask(ForestLayers.Props);
            c.clipZoomPaddingFactor = 0.05f;
            c.clipZoomMinDistanceFactor = 0.15f;
        });
        rig.Host.Step();

        var fromRock = Vector3.Distance(rig.CameraPosition, new Vector3(0, 2f, -3.46f));
        Assert.True(fromRock > 1.2f, $"camera {rig.CameraPosition} is {fromRock:F2} from the rock's centre");
        // Being outside the sphere is not enough, as a place beyond it would pass too; under 3
        // from the object means the near side.
        Assert.True(rig.CameraPosition.Length() < distance - 1f);
    }

    [Fact]
    public void Held_close_by_an_obstacle_the_camera_swings_up_over_it_instead_of_pressing_against_the_object()
    {
        const float distance = 4f;
        var rig = new Rig(70f, distance, s => WallAcrossZ(s, -0.8f), c =>
        {
            c.enableClipZoom = true;
            c.clipZoomLayer = Layers.Mask(Layers.Default);
            c.clipZoomPaddingFactor = 0.05f;
            c.clipZoomMinDistanceFactor = 0.15f;
            c.clipRaiseFactor = 0.4f;
            // At 30° from up the wall would still cut the line at 1.5, or 1.3 after padding, short
            // of the 1.6 asserted below. The smaller margin lets the camera rise far enough.
            c.camUpperAngleMargin = 5f;
        });

        // A wall 0.8 m behind, reaching 5 m up: only a view from nearly overhead clears it.
        rig.Host.Step();
        // Taken after one frame, once the wall has pulled the target in, so the later angle shows
        // the swing alone.
        var first = rig.FromUp(rig.TargetPosition);
        rig.Host.StepSeconds(2f);

        Assert.True(rig.FromUp(rig.TargetPosition) < first - 30f, $"from up {first:F0} then {rig.FromUp(rig.TargetPosition):F0}");
        Assert.True(rig.CameraPosition.Length() > 0.4f * distance, $"camera at {rig.CameraPosition.Length():F2}");
    }

    /// <summary>
    /// Each case lifts the camera by another cause: the clip zoom's swing in front of a bank, or
    /// the orbit following a tilted surface. In the second, the rest pitch of 90 - 66 = 24° plus
    /// the 35° tilt would give 59°.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 35f)]
    public void Walking_down_a_bank_lifts_the_camera_only_to_its_pitch_limit(bool bankBehind, float surfaceTilt)
    {
        var rig = new Rig(66f, 4f, s =>
        {
            if (bankBehind)
            {
                // A 75° bank rising behind the object from just below it: the clip zoom holds the camera close.
                var bank = s.CreateObject("Bank");
                bank.Transform.Position = new Vector3(0, -0.5f, 0);
                bank.Transform.Rotation = MathX.AngleAxis(75f, Vector3.UnitX);
                bank.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);
            }
        }, c =>
        {
            // Uses the game's own orbit settings, so a change to its pitch limit there shows up in
            // the ranges below.
            ClimbingSquirrel.ConfigureOrbit(c);
            c.enableObstructionHiding = false;
        });

        // The surface under the object tilts away from the camera, as going over a bank's edge; the orbit follows.
        for (var i = 0; i < 150; i++)
        {
            // The tilt grows over the first 50 frames, one second, and then holds for 100 more so
            // that the camera can settle.
            rig.Observed.Transform.Rotation = MathX.AngleAxis(surfaceTilt * Math.Min(1f, i / 50f), Vector3.UnitX);
            rig.Host.Step();
        }

        // The game limits the camera's own lift to 50°; unlimited, they end at 65° and 59°.
        var pitch = 90f - rig.FromUp(rig.TargetPosition);
        Assert.InRange(pitch, 40f, 51f);
        Assert.InRange(90f - rig.FromUp(rig.CameraPosition), 35f, 52f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void The_camera_never_goes_below_the_floor_height_neither_crossing_it_nor_from_an_object_under_it(float floor)
    {
        var rig = new Rig(60f, 4f, configure: c =>
        {
            c.enableClipZoom = true;
            c.clipZoomLayer = Layers.Mask(Layers.Default);
            c.clipZoomPaddingFactor = 0.05f;
            c.clipZoomMinDistanceFactor = 0.15f;
            c.floorHeight = floor;
        });

        // The object tipped forward over the camera's side, as hanging under a bridge's deck: its orbit
        // swings the camera 2.6 below it, under the floor.
        rig.Observed.Transform.Rotation = MathX.AngleAxis(-70f, Vector3.UnitX);
        // The target follows the object's rotation without a step: 60 + 70 = 130° from up puts it
        // at 4 × cos 130° = -2.57. The line is kept from here, before the floor has acted on it.
        var line = Vector3.Normalize(rig.TargetPosition);
        Assert.True(rig.TargetPosition.Y < -2.5f);
        rig.Host.StepSeconds(1f);

        var target = rig.TargetPosition;
        Assert.True(rig.CameraPosition.Y >= floor - 1e-4f, $"camera at {rig.CameraPosition}, floor {floor}");
        if (floor < 0f)
        {
            // Above the floor the object sees it like a wall: the target pulled in along its line, short of it.
            Assert.True(Vector3.Distance(line, Vector3.Normalize(target)) < 1e-3f, $"target {target} left its line");
            // With the floor at -1 the line meets it 1.56 out; 0.2 of padding leaves 1.36, a
            // height of about -0.87.
            Assert.InRange(target.Y, floor, floor + 0.25f);
        }
        else
        {
            // From under the floor the target stays on it.
            Assert.Equal(floor, target.Y, 3);
        }
    }

    /// <summary>
    /// A limit of 0 switches the holding off, so the view trails by more than 25°; a limit of 20
    /// caps the same jump at 20°.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f, 60f)]
    [InlineData(20f, 0f, 20f)]
    public void The_shown_view_never_leaves_the_object_further_than_its_limit_while_it_eases(float keepInView, float atLeast, float atMost)
    {
        var rig = new Rig(60f, 4f, configure: c => c.keepInView = keepInView);
        rig.Host.Step(10);

        // A jump sideways (as turning onto a wall swings the orbit): the ease alone trails it.
        rig.Observed.Transform.Position = new Vector3(2.5f, 0f, 0f);
        rig.Host.Step();

        var view = Vector3.Transform(Vector3.UnitZ, rig.Camera.Transform.Rotation);
        Assert.InRange(MathX.Angle(view, rig.Observed.Transform.Position - rig.CameraPosition), atLeast, atMost + 1e-3f);
    }
}
