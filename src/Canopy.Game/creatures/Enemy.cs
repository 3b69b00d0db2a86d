using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// A hostile animal. Each frame it pins the player's body when close (or frees its position when
/// far and healthy), turns its scan rays 20 degrees, looks for the partner, dies at a fill of 0.1
/// or less, and then either fights the partner it spotted or idles (beyond 8), chases (2 to 8) or
/// bites (below 2) the player. One shared cool-down, one <c>attack</c> clip long, spaces its hits.
/// <para>
/// The death and pinning thresholds are double-precision 0.1 compared with the fill widened, so
/// exactly a tenth of the health left (a float fill of 0.1) is still alive.
/// </para>
/// </summary>
public sealed partial class Enemy
{
    public const float ScanDegrees = 20f;

    /// <summary>Closer than this, the player's body is frozen.</summary>
    public const float PinDistance = 3f;

    public const float IdleBeyond = 8f;

    public const float BiteWithin = 2f;

    public const float ApproachBeyond = 3.6f;

    public const float AttackWithin = 3.5f;

    public const float BiteDamage = 3f;

    public const float BiteRange = 200f;

    /// <summary>A partner whose fill is at or below this is let go.</summary>
    public const float ReleasePartnerFill = 0.06f;

    /// <summary>A bite while the enemy's own fill is at or below this sets its health to 0.</summary>
    public const float LastStandFill = 0.2f;

    private const double DeathFill = 0.1;

    /// <summary>The partner this enemy fights, or null.</summary>
    public SceneObject? Enemy_;

    /// <summary>Scan-ray origins; one ray along each origin's forward direction.</summary>
    public SceneObject[] Ray_rotater = [];

    /// <summary>The enemy's own physics body, looked up at creation.</summary>
    public Rigidbody rig = null!;

    /// <summary>Distance to the player, each frame.</summary>
    public float Distance;

    /// <summary>Length of the scan rays and the range within which a spotted partner stays the target.</summary>
    public float attack_Enemy_dist;

    /// <summary>Distance to the targeted partner, each frame while one is targeted.</summary>
    public float Dist_1;

    /// <summary>Damage dealt to the partner per hit.</summary>
    public float attack_power;

    /// <summary>The player squirrel, found by tag at creation.</summary>
    public SceneObject Player = null!;

    /// <summary>The health-bar display; shown while the enemy attacks.</summary>
    public SceneObject canvas = null!;

    /// <summary>Result of the last ray (scan rays and bite ray).</summary>
    public RaycastHit hit;

    private readonly TagReach partnerReach = new();

    /// <summary>Origin of the bite ray, along its forward direction.</summary>
    public Transform point = null!;

    /// <summary>True when the next hit may deal damage.</summary>
    public bool firerate;

    /// <summary>True while a partner is targeted.</summary>
    public bool Enemy_insight;

    /// <summary>The clip player on the enemy's own object.</summary>
    public ClipPlayer anim = null!;

    /// <summary>The walk, attack and idle clips, addressed by their names.</summary>
    public AnimationClip move = null!;

    public AnimationClip attack = null!;

    public AnimationClip idle = null!;

    public override void OnCreate()
    {
        maxhealth = health;
        Configure(idle, 14);
        Configure(move, 15);
        Configure(attack, 16);
        rig = GetComponent<Rigidbody>()!;
        maxhealth = health;
        healthbar.FillAmount = 1f;
        Player = Scene.FindWithTag(GameTags.Player)!;
        firerate = true;
        canvas.SetActive(false);
    }

    /// <summary>
    /// The health-bar display lives on the HUD, not under the enemy, so a beaten (deactivated)
    /// enemy hides it here rather than leaving an empty bar on screen.
    /// </summary>
    public override void OnDisable() => canvas?.SetActive(false);

    public override void OnFrame()
    {
        // A frame in which no game time passes (the objective card, the pause screen) is no time
        // to scan, bite or walk in: the scan turns a fixed step per frame and would find, and
        // bite, what stands near while the game stands still.
        if (Time.FrameDeltaTime <= 0f)
        {
            return;
        }

        var physics = Scene.Physics();
        var position = Transform.Position;
        Distance = Vector3.Distance(position, Player.Transform.Position);
        var playerBody = Player.GetComponent<Rigidbody>()!;
        if (Distance < PinDistance)
        {
            Log.Debug("<2");
            playerBody.Constraints = RigidbodyConstraints.FreezeAll;
        }
        else if (healthbar.FillAmount > DeathFill)
        {
            Log.Debug(">2");
            ReleasePlayer(playerBody);
        }

        if (healthbar.FillAmount < DeathFill)
        {
            Log.Debug("healthbar.fillAmount <0.1");
            ReleasePlayer(playerBody);
        }

        for (var i = 0; i < Ray_rotater.Length; i++)
        {
            Ray_rotater[i].Transform.Rotate(MathX.Up, ScanDegrees, Space.Self);
        }

        if (!Enemy_insight)
        {
            ScanForPartner(physics);
        }

        if (healthbar.FillAmount <= DeathFill)
        {
            GetComponent<DamageManager>()!.Dead(0);
            return;
        }

        if (!Enemy_insight)
        {
            if (Distance > IdleBeyond)
            {
                Idle();
                canvas.SetActive(false);
            }
            else if (Distance > BiteWithin)
            {
                Chase();
            }
            else if (Distance < BiteWithin)
            {
                Attacked();
                canvas.SetActive(true);
            }

            return;
        }

        FightPartner();
    }

    /// <summary>Runs after the player: lets the agent move, walks and turns toward the player.</summary>
    public void Chase()
    {
        var agent = GetComponent<NavMeshAgent>()!;
        agent.IsStopped = false;
        anim.CrossFade(move.Name, 0.5f, PlayMode.StopAll);
        TurnToward(Player.Transform.Position, 10f);
        agent.SetDestination(Player.Transform.Position);
    }

    /// <summary>Bites the player: stands, turns, plays the attack and hurts the player when the bite ray from <see cref="point"/> reaches it.</summary>
    public void Attacked()
    {
        var agent = GetComponent<NavMeshAgent>()!;
        agent.IsStopped = true;
        agent.ResetPath();
        TurnToward(Player.Transform.Position, 3f);
        anim.CrossFade(attack.Name, 0.5f, PlayMode.StopAll);
        var origin = point.Position;
        if (!Scene.Physics().Raycast(origin, point.Forward, out hit, BiteRange))
        {
            return;
        }

        Scene.Dev.DrawLine(origin, hit.Point, Color.Yellow);
        if (!hit.Object.CompareTag(GameTags.Player))
        {
            return;
        }

        if (firerate)
        {
            hit.Collider.Object.GetComponent<Player>()!.power(BiteDamage);
            StartCooldown();
            firerate = false;
        }

        if (healthbar.FillAmount <= LastStandFill)
        {
            health = 0f;
            Log.Debug("End");
        }
    }

    /// <summary>Stands idle; freezes its own body (nothing here unfreezes it).</summary>
    public void Idle()
    {
        Log.Debug("idle");
        rig.Constraints = RigidbodyConstraints.FreezeAll;
        anim.CrossFade(idle.Name, 0.1f, PlayMode.StopAll);
    }

    /// <summary>
    /// The hit cool-down: one <c>attack</c> clip long, then the next hit may land. A timed routine
    /// (it lapses if the enemy's object is inactive when it ends), taken from the scheduler's
    /// reusable ones, so a bite allocates nothing.
    /// </summary>
    private void StartCooldown() =>
        Scene.Scheduler.After(this, GetComponent<ClipPlayer>()!.GetClipLength(attack.Name), static e => ((Enemy)e).firerate = true);

    private static void ReleasePlayer(Rigidbody body)
    {
        body.Constraints &= ~RigidbodyConstraints.FreezePositionX;
        body.Constraints &= ~RigidbodyConstraints.FreezePositionY;
        body.Constraints &= ~RigidbodyConstraints.FreezePositionZ;
    }

    private void Configure(AnimationClip clip, int layer)
    {
        var state = anim[clip.Name]!;
        state.Layer = layer;
        state.WrapMode = WrapMode.Loop;
    }

    private void ScanForPartner(PhysicsWorld physics)
    {
        // A ray stops at the first thing it meets, so with no partner within the scan's reach no
        // ray can find one and the scan would change nothing (its lines show only to developers).
        if (!Scene.Dev.Enabled && !partnerReach.Any(Scene, Ray_rotater, attack_Enemy_dist, GameTags.Partner))
        {
            return;
        }

        for (var i = 0; i < Ray_rotater.Length; i++)
        {
            var origin = Ray_rotater[i].Transform;
            var from = origin.Position;
            if (!physics.Raycast(from, origin.Forward, out hit, attack_Enemy_dist))
            {
                continue;
            }

            Scene.Dev.DrawLine(from, hit.Point, Color.Black);
            if (hit.Object.CompareTag(GameTags.Partner) && Enemy_ is null)
            {
                Enemy_ = hit.Object;
                Enemy_insight = true;
            }
        }
    }

    private void FightPartner()
    {
        var target = Enemy_;
        if (target is null || target.IsDestroyed)
        {
            ForgetTarget();
            return;
        }

        var at = target.Transform.Position;
        Dist_1 = Vector3.Distance(Transform.Position, at);
        if (!(Dist_1 < attack_Enemy_dist))
        {
            ForgetTarget();
            return;
        }

        var partner = target.GetComponent<Partner>();
        if (Dist_1 > ApproachBeyond)
        {
            Log.Debug("Dist_1 > 3");
            anim.CrossFade(move.Name, 0.5f, PlayMode.StopAll);
            GetComponent<NavMeshAgent>()!.SetDestination(at);
            canvas.SetActive(false);
        }
        else if (Dist_1 < AttackWithin)
        {
            Log.Debug("Attack <3.5");
            canvas.SetActive(true);
            anim.CrossFade(attack.Name, 0.3f, PlayMode.StopAll);
            TurnToward(at, 3f);
            if (firerate)
            {
                partner?.Power(attack_power);
                StartCooldown();
                firerate = false;
            }
        }

        if (partner is not null && partner.Phealthbar.FillAmount <= ReleasePartnerFill)
        {
            ForgetTarget();
        }
    }

    private void ForgetTarget()
    {
        canvas.SetActive(false);
        Enemy_insight = false;
        Enemy_ = null;
    }

    /// <summary>Turns toward <paramref name="target"/> (height difference included) by frame time × rate, at most all the way.</summary>
    private void TurnToward(Vector3 target, float rate)
    {
        var look = MathX.LookRotation(target - Transform.Position, MathX.Up);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, look, MathF.Min(1f, Time.DeltaTime * rate));
    }
}
