using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// Steers the player's body from the joystick, relative to the orbit camera's target, walking or
/// (with the run action held, left Shift by default) running; the let-go action held (Space)
/// lets go of the surface.
/// </summary>
public sealed class SpiderController : Component
{
    /// <summary>
    /// Sine of the angle between the heading plane and the body's plane (and share of the
    /// heading's agreement and level length) from which the plane's line wholly steers.
    /// </summary>
    private const float PlaneCrossingFull = 0.3f;

    public Spider spider = null!;

    public SmoothCamera smoothCam = null!;

    private bool runToggled;

    /// <summary>Whether the last physics step ran rather than walked.</summary>
    public bool IsRunning { get; private set; }

    public override void OnPhysicsStep()
    {
        var d = getInput();
        IsRunning = Running();
        if (IsRunning)
        {
            spider.run(d);
        }
        else
        {
            spider.walk(d);
        }

        // The target hangs on the body: keep turning from swinging the camera's aim around.
        var rotation = smoothCam.getCamTargetRotation();
        var position = smoothCam.getCamTargetPosition();
        spider.turn(d);
        smoothCam.setTargetRotation(rotation);
        smoothCam.setTargetPosition(position);
    }

    /// <summary>The run action held runs; with the run option on toggle, each press of it starts or stops running.</summary>
    private bool Running()
    {
        if (GameOptions.RunMode.Read(Engine.Settings) == 0)
        {
            runToggled = false;
            return GameActions.Get(Engine, GameActions.Run).Held(Engine.Input);
        }

        return runToggled;
    }

    /// <summary>The let-go action held lets go of whatever the squirrel climbs and brings it down to the ground.</summary>
    public override void OnFrame()
    {
        if (GameOptions.RunMode.Read(Engine.Settings) == 1 && GameActions.Get(Engine, GameActions.Run).Pressed(Engine.Input))
        {
            runToggled = !runToggled;
        }

        var hold = GameActions.Get(Engine, GameActions.LetGo).Held(Engine.Input);
        if (hold)
        {
            spider.letGo();
        }

        spider.setGroundcheck(!hold);
    }

    /// <summary>The joystick as a world direction on the body's plane, tilted onto the surface it is turning onto.</summary>
    internal Vector3 getInput()
    {
        var input = Engine.Input;
        var body = spider.Transform;
        var u = body.Up;
        var r = body.Right;
        var target = smoothCam.getCameraTarget().Transform;

        var f = HeadingForward(target.Forward, u) * input.GetAxis(InputAxes.Vertical);
        var s = MathX.SafeNormalize(MathX.ProjectOnPlane(target.Right, u)) * input.GetAxis(InputAxes.Horizontal);
        var d = f + s;

        // Turning a zero vector can leave rounding dust in it, which would read as input.
        if (d != Vector3.Zero)
        {
            var a = MathX.SignedAngle(u, spider.getGroundNormal(), r);
            d = Vector3.Transform(d, MathX.AngleAxis(a, r));
        }

        if (d.Z == 0f)
        {
            spider.Walk = false;
            spider.Idle = true;
        }
        else
        {
            spider.Walk = true;
            spider.Idle = false;
        }

        var length = d.Length();
        if (length > 1f)
        {
            d /= length;
        }

        return d;
    }

    /// <summary>
    /// The camera's forward on the body's plane, held in the vertical plane of the camera's
    /// world-horizontal heading. Projecting it onto the bark of a trunk met off-centre leaves a
    /// share that runs round the trunk; the orbit does not follow the squirrel round, so that
    /// share grows with every step and the squirrel spirals, crosses the top askew and comes down
    /// facing where it came from. The heading plane meets any steep surface it crosses in a line
    /// straight up it, and carries the squirrel over a top and down the far side on its heading.
    /// Where the plane runs along the surface (a wall beside the squirrel, a camera straight
    /// above) the plain projection takes over.
    /// </summary>
    internal static Vector3 HeadingForward(Vector3 cameraForward, Vector3 up)
    {
        var projected = MathX.SafeNormalize(MathX.ProjectOnPlane(cameraForward, up));
        var level = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var levelLength = level.Length();
        if (projected == Vector3.Zero || levelLength < MathX.Epsilon)
        {
            return projected;
        }

        // The heading plane's normal, level; the line where it meets the body's plane.
        var side = Vector3.Cross(Vector3.UnitY, level / levelLength);
        var along = Vector3.Cross(side, up);
        var alongLength = along.Length();
        if (alongLength < MathX.Epsilon)
        {
            return projected;
        }

        along /= alongLength;
        var agree = Vector3.Dot(projected, along);
        if (agree < 0f)
        {
            along = -along;
            agree = -agree;
        }

        var share = MathX.SmoothStep(0f, 1f, alongLength / PlaneCrossingFull)
            * MathX.SmoothStep(0f, 1f, agree / PlaneCrossingFull)
            * MathX.SmoothStep(0f, 1f, levelLength / PlaneCrossingFull);
        return MathX.SafeNormalize(Vector3.Lerp(projected, along, share));
    }
}
