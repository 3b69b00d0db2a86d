using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>
/// The squirrels' animation controllers, each built once and shared: the player's ("idle",
/// "walk", "run", "eat", "down" for drinking, "die", "attack", "attack1"), the partner's
/// ("run", "down" for biting, "eat") and the ambient model's twelve keys. Each comes in two
/// forms: one that poses the legs in every state, and one for squirrels standing on procedural
/// legs, whose states of getting about (standing, walking, running, turning, drinking,
/// crouching) leave every leg part to the legs. This is the one place that says who moves the
/// legs in which state.
/// </summary>
public static class SquirrelControllers
{
    private static readonly Lazy<AnimatorController> PlayerController = new(() => BuildPlayer(false));
    private static readonly Lazy<AnimatorController> PartnerController = new(() => BuildPartner(false));
    private static readonly Lazy<AnimatorController> AmbientController = new(() => BuildAmbient(false));
    private static readonly Lazy<AnimatorController> PlayerOnLegsController = new(() => BuildPlayer(true));
    private static readonly Lazy<AnimatorController> PartnerOnLegsController = new(() => BuildPartner(true));
    private static readonly Lazy<AnimatorController> AmbientOnLegsController = new(() => BuildAmbient(true));

    /// <summary>How much lower the body goes on procedural legs, in model units.</summary>
    public const float Crouch = 0.065f;

    public static AnimatorController Player => PlayerController.Value;

    public static AnimatorController Partner => PartnerController.Value;

    public static AnimatorController Ambient => AmbientController.Value;

    /// <summary>The twin of a squirrel controller for a squirrel on procedural legs (itself when it already is one, or is no squirrel's).</summary>
    public static AnimatorController OnLegs(AnimatorController controller)
    {
        if (ReferenceEquals(controller, Player))
        {
            return PlayerOnLegsController.Value;
        }

        if (ReferenceEquals(controller, Partner))
        {
            return PartnerOnLegsController.Value;
        }

        return ReferenceEquals(controller, Ambient) ? AmbientOnLegsController.Value : controller;
    }

    private static AnimatorController BuildPlayer(bool legs)
    {
        var c = new AnimatorController(legs ? "squirrel-legs" : "squirrel");
        var r = new SquirrelRig(c.Rig);
        c.AddState("die", r.Die).When("die").Fade(0.1f);
        c.AddState("attack1", r.Throw).When("attack1").Fade(0.1f).Lasting(0.65f);
        c.AddState("attack", r.Attack).When("attack").Fade(0.1f).Lasting(0.5f);
        c.AddState("eat", r.Eat).When("eat");
        Afoot(c, r, "down", r.Drink, legs).When("down");
        Afoot(c, r, "run", r.Run, legs).When("run");
        Afoot(c, r, "walk", r.Walk, legs).When("walk");
        Afoot(c, r, "idle", r.Idle, legs);
        c.Parameter("idle");
        return c;
    }

    private static AnimatorController BuildPartner(bool legs)
    {
        var c = new AnimatorController(legs ? "squirrel-partner-legs" : "squirrel-partner");
        var r = new SquirrelRig(c.Rig);
        c.AddState("down", r.Bite).When("down").Fade(0.12f);
        c.AddState("eat", r.Eat).When("eat");
        Afoot(c, r, "run", r.Run, legs).When("run");
        Afoot(c, r, "idle", r.Idle, legs);
        return c;
    }

    private static AnimatorController BuildAmbient(bool legs)
    {
        var c = new AnimatorController(legs ? "squirrel-ambient-legs" : "squirrel-ambient");
        var r = new SquirrelRig(c.Rig);
        c.AddState("die", r.Die).When("die").Fade(0.1f);
        c.AddState("eat", r.Eat).When("eat");
        Afoot(c, r, "down", r.Crouch, legs).When("down");
        c.AddState("up", (p, t) => r.Stand(p, t, 0.75f + (0.1f * MathF.Sin(t * 9f)))).When("up").Fade(0.15f);
        c.AddState("stand", (p, t) => r.Stand(p, t, 1f)).When("stand");
        Afoot(c, r, "run", r.Run, legs).When("run");
        Afoot(c, r, "runleft", (p, t) => r.RunTurn(p, t, -1f), legs).When("runleft");
        Afoot(c, r, "runright", (p, t) => r.RunTurn(p, t, 1f), legs).When("runright");
        Afoot(c, r, "walk", r.Walk, legs).When("walk");
        Afoot(c, r, "left", (p, t) => r.Turn(p, t, -1f), legs).When("left");
        Afoot(c, r, "right", (p, t) => r.Turn(p, t, 1f), legs).When("right");
        Afoot(c, r, "idle", r.Idle, legs);
        c.Parameter("idle");
        return c;
    }

    /// <summary>
    /// A state of getting about. On procedural legs it leaves every leg part to them and carries
    /// the body a little lower, so the legs stand bent and reach further fore and aft.
    /// </summary>
    private static AnimatorState Afoot(AnimatorController c, SquirrelRig r, string name, PoseFunction pose, bool legs)
    {
        if (!legs)
        {
            return c.AddState(name, pose);
        }

        return c.AddState(name, (p, t) =>
        {
            pose(p, t);
            p.Move(r.Body, 0f, -Crouch, 0f);
        }).Leaves(SquirrelRig.LegParts);
    }
}
