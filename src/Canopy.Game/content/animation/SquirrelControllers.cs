using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>
/// The squirrels' animation controllers, each built once and shared: the player's ("idle",
/// "walk", "run", "eat", "down" for drinking, "die", "attack", "attack1"), the partner's
/// ("run", "down" for biting, "eat") and the ambient model's twelve keys.
/// </summary>
public static class SquirrelControllers
{
    private static readonly Lazy<AnimatorController> PlayerController = new(BuildPlayer);
    private static readonly Lazy<AnimatorController> PartnerController = new(BuildPartner);
    private static readonly Lazy<AnimatorController> AmbientController = new(BuildAmbient);

    public static AnimatorController Player => PlayerController.Value;

    public static AnimatorController Partner => PartnerController.Value;

    public static AnimatorController Ambient => AmbientController.Value;

    private static AnimatorController BuildPlayer()
    {
        var c = new AnimatorController("squirrel");
        var r = new SquirrelRig(c.Rig);
        c.AddState("die", r.Die).When("die").Fade(0.1f);
        c.AddState("attack1", r.Throw).When("attack1").Fade(0.1f).Lasting(0.65f);
        c.AddState("attack", r.Attack).When("attack").Fade(0.1f).Lasting(0.5f);
        c.AddState("eat", r.Eat).When("eat");
        c.AddState("down", r.Drink).When("down");
        c.AddState("run", r.Run).When("run");
        c.AddState("walk", r.Walk).When("walk");
        c.AddState("idle", r.Idle);
        c.Parameter("idle");
        return c;
    }

    private static AnimatorController BuildPartner()
    {
        var c = new AnimatorController("squirrel-partner");
        var r = new SquirrelRig(c.Rig);
        c.AddState("down", r.Bite).When("down").Fade(0.12f);
        c.AddState("eat", r.Eat).When("eat");
        c.AddState("run", r.Run).When("run");
        c.AddState("idle", r.Idle);
        return c;
    }

    private static AnimatorController BuildAmbient()
    {
        var c = new AnimatorController("squirrel-ambient");
        var r = new SquirrelRig(c.Rig);
        c.AddState("die", r.Die).When("die").Fade(0.1f);
        c.AddState("eat", r.Eat).When("eat");
        c.AddState("down", r.Crouch).When("down");
        c.AddState("up", (p, t) => r.Stand(p, t, 0.75f + (0.1f * MathF.Sin(t * 9f)))).When("up").Fade(0.15f);
        c.AddState("stand", (p, t) => r.Stand(p, t, 1f)).When("stand");
        c.AddState("run", r.Run).When("run");
        c.AddState("runleft", (p, t) => r.RunTurn(p, t, -1f)).When("runleft");
        c.AddState("runright", (p, t) => r.RunTurn(p, t, 1f)).When("runright");
        c.AddState("walk", r.Walk).When("walk");
        c.AddState("left", (p, t) => r.Turn(p, t, -1f)).When("left");
        c.AddState("right", (p, t) => r.Turn(p, t, 1f)).When("right");
        c.AddState("idle", r.Idle);
        c.Parameter("idle");
        return c;
    }
}
