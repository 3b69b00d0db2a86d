using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The feeding volume at the partner. Every food item that enters is counted for the level
/// director (in its food counter and its partner-feeding count, never in a completion latch), is
/// put in the partner's mouth while a mouth is set, and is then eaten on the physics steps it
/// stays: the partner gains 30 health and 0.1 fill per step while the food shrinks.
/// </summary>
public sealed class Collect_food : Component
{
    /// <summary>Health points and fill the partner gains per physics step of eating.</summary>
    public const float HealthPerStep = 30f;

    public const float FillPerStep = 0.1f;

    /// <summary>Food is eaten once every axis of its scale, read before a step's shrink, is at or below this.</summary>
    public const float EatenScale = 0.1f;

    private static readonly Vector3 ShrinkTarget = new(0.001f);

    /// <summary>The partner squirrel (carries <see cref="Partner"/>).</summary>
    public SceneObject partner = null!;

    /// <summary>The partner's mouth; cleared after the first food item is eaten.</summary>
    public SceneObject? slot_partner;

    /// <summary>True from food entering until that food is eaten.</summary>
    public bool eating;

    /// <summary>The partner's animation controller ("eat").</summary>
    public Animator anim = null!;

    public override void OnTriggerEnter(Collider other)
    {
        var food = other.Object;
        if (!food.CompareTag(GameTags.Pick))
        {
            return;
        }

        var director = Scene.FindFirst<level1>()!;
        director.level_counter_lvl9++;
        director.partner_feeding_count++;
        eating = true;
        if (slot_partner is not null)
        {
            food.Transform.SetParent(slot_partner.Transform, worldPositionStays: true);
            food.Transform.LocalPosition = default;
            food.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        var food = other.Object;
        if (!food.CompareTag(GameTags.Pick))
        {
            anim.SetBool("eat", false);
            return;
        }

        if (!eating)
        {
            return;
        }

        anim.SetBool("eat", true);
        var p = partner.GetComponent<Partner>()!;
        p.Health += HealthPerStep;
        p.Phealthbar.FillAmount += FillPerStep;
        Log.Debug("eating");

        var scale = food.Transform;
        var before = scale.LocalScale;
        scale.LocalScale = MathX.Lerp(before, ShrinkTarget, 5f * Time.DeltaTime / 10f);
        if (before.X <= EatenScale && before.Y <= EatenScale && before.Z <= EatenScale)
        {
            anim.SetBool("eat", false);
            Scene.Destroy(food);
            food.Tag = GameTags.Untagged;
            slot_partner = null;
            eating = false;
        }
    }
}
