using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The partner squirrel. It waits until told to follow, then follows the player over the
/// navigation surface (speed 7 when more than 6 away, else 3; standing when under 5 away). Its
/// scan rays turn 30 degrees a frame; a snake or scorpion in one becomes its target, which it runs
/// to and bites every 3 seconds until the target's fill is 0.3 or less. It dies at a fill of 0.05.
/// </summary>
public sealed partial class Partner
{
    public const string ModelChild = "Spider_Model_Group";

    public const float ScanDegrees = 30f;

    public const float FollowFrom = 5f;

    public const float RunBeyond = 6f;

    public const float WalkSpeed = 3f;

    public const float RunSpeed = 7f;

    public const float BiteWithin = 3.4f;

    public const float BiteCooldown = 3f;

    /// <summary>A target whose fill is at or below this is let go after a bite frame.</summary>
    public const float ReleaseEnemyFill = 0.3f;

    /// <summary>At or below this fill the partner dies.</summary>
    public const float DeathFill = 0.05f;

    /// <summary>The player squirrel, found by tag at creation.</summary>
    public SceneObject Player = null!;

    /// <summary>The snake or scorpion being fought, or null.</summary>
    public SceneObject? enemy;

    /// <summary>Distance to the player, each frame while following.</summary>
    public float Distance;

    /// <summary>Distance to <see cref="enemy"/>, each frame while fighting.</summary>
    public float enmy_dist;

    /// <summary>The controller on the "Spider_Model_Group" child ("run", "down").</summary>
    public Animator Anim = null!;

    /// <summary>The partner's own navigation agent.</summary>
    public NavMeshAgent Agent = null!;

    /// <summary>Result of the last scan ray.</summary>
    public RaycastHit Ray_Hit;

    /// <summary>The partner's health-bar display; shown at creation.</summary>
    public SceneObject Canvas = null!;

    /// <summary>Damage dealt to an enemy per bite.</summary>
    public float Attack_power;

    /// <summary>Length of the scan rays and the range within which a spotted enemy stays the target.</summary>
    public float distance_for_enemy;

    /// <summary>Scan-ray origins; one ray along each origin's forward direction.</summary>
    public SceneObject[] Ray_rotater = [];

    public override void OnCreate()
    {
        Canvas.SetActive(true);
        Agent = GetComponent<NavMeshAgent>()!;
        Player = Scene.FindWithTag(GameTags.Player)!;
        Anim = Transform.Find(ModelChild)!.Object.GetComponent<Animator>()!;
    }

    public override void OnFrame()
    {
        // A frame in which no game time passes (the objective card, the pause screen) is no time
        // to scan, bite or walk in: the scan turns a fixed step per frame and would find, and
        // bite, what stands near while the game stands still.
        if (Time.FrameDeltaTime <= 0f)
        {
            return;
        }

        for (var i = 0; i < Ray_rotater.Length; i++)
        {
            Ray_rotater[i].Transform.Rotate(MathX.Up, ScanDegrees, Space.Self);
        }

        if (!attack_enemy)
        {
            ScanForEnemies();
        }

        if (Phealthbar.FillAmount <= DeathFill)
        {
            GetComponent<DamageManager>()!.Dead(0);
            return;
        }

        if (!attack_enemy)
        {
            if (IsWith_Player)
            {
                Canvas.SetActive(false);
                Distance = Vector3.Distance(Transform.Position, Player.Transform.Position);
                Agent.Speed = Distance > RunBeyond ? RunSpeed : WalkSpeed;
                if (Distance >= FollowFrom)
                {
                    Follow_Player();
                }
                else
                {
                    Idle_Ant();
                }
            }
            else
            {
                Idle_Ant();
            }

            return;
        }

        var target = enemy!.Transform.Position;
        enmy_dist = Vector3.Distance(Transform.Position, target);
        if (!(enmy_dist < distance_for_enemy))
        {
            attack_enemy = false;
            enemy = null;
            return;
        }

        if (enmy_dist > BiteWithin)
        {
            Canvas.SetActive(false);
            Anim.SetBool("run", true);
            Anim.SetBool("down", false);
            Agent.SetDestination(target);
        }
        else
        {
            Canvas.SetActive(true);
            Attack_();
        }
    }

    /// <summary>Sets whether the partner follows the player.</summary>
    public void with_player(bool anim) => IsWith_Player = anim;

    /// <summary>Runs to the player's current position.</summary>
    public void Follow_Player()
    {
        Anim.SetBool("run", true);
        Anim.SetBool("down", false);
        Agent.SetDestination(Player.Transform.Position);
    }

    /// <summary>Stands; the agent keeps whatever path it has.</summary>
    public void Idle_Ant()
    {
        Anim.SetBool("down", false);
        Anim.SetBool("run", false);
    }

    /// <summary>Bites the target: faces it, crouches, hurts it when the cool-down allows, and lets go of a weakened one.</summary>
    public void Attack_()
    {
        var target = enemy!;
        var look = MathX.LookRotation(target.Transform.Position - Transform.Position, MathX.Up);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, look, MathF.Min(1f, 2f * Time.DeltaTime));
        Anim.SetBool("down", true);
        Anim.SetBool("run", false);
        var victim = target.GetComponent<Enemy>()!;
        if (Fire_Rate)
        {
            victim.power(Attack_power);
            StartCooldown();
            Fire_Rate = false;
        }

        if (victim.healthbar.FillAmount <= ReleaseEnemyFill)
        {
            enemy = null;
            attack_enemy = false;
        }
    }

    /// <summary>
    /// The bite cool-down: 3 seconds, then the next bite may land. A timed routine (it lapses if the
    /// partner's object is inactive when it ends), taken from the scheduler's reusable ones, so a
    /// bite allocates nothing.
    /// </summary>
    private void StartCooldown() => Scene.Scheduler.After(this, BiteCooldown, static p => ((Partner)p).Fire_Rate = true);

    private void ScanForEnemies()
    {
        var physics = Scene.Physics();
        for (var i = 0; i < Ray_rotater.Length; i++)
        {
            var origin = Ray_rotater[i].Transform;
            var from = origin.Position;
            if (!physics.Raycast(from, origin.Forward, out Ray_Hit, distance_for_enemy))
            {
                continue;
            }

            Scene.Dev.DrawLine(from, Ray_Hit.Point, Color.Yellow);
            var found = Ray_Hit.Object;
            if ((found.CompareTag(GameTags.Snake) || found.CompareTag(GameTags.Scorpion)) && enemy is null)
            {
                enemy = found;
                attack_enemy = true;
            }
        }
    }
}
