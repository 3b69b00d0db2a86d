using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// The squirrel's food actions: taking food into the mouth and letting it go, the eat and drink
/// buttons, and the eating effect. Held food has its volumes off so rays and zones no longer see it.
/// </summary>
public sealed partial class Player
{
    /// <summary>Speed of the eating-effect copies along the eat point's forward direction.</summary>
    public const float EatEffectSpeed = 2f;

    /// <summary>Seconds an eating-effect or projectile copy lives.</summary>
    public const float CopyLifetime = 1.5f;

    /// <summary>Where the eating-effect copies appear; they fly along its forward direction.</summary>
    public Transform eat_point = null!;

    /// <summary>Template of the eating effect; its root carries a physics body.</summary>
    public Prefab eatPrefab = null!;

    private readonly List<Collider> foodColliders = [];

    /// <summary>Enters or leaves pick mode.</summary>
    public void Pickup_btn() => Pickup = !Pickup;

    public void Eat_On()
    {
        anim.SetBool("eat", true);
        anim.SetBool("walk", false);
        eat = true;
    }

    public void Eat_Off()
    {
        anim.SetBool("eat", false);
        eat = false;
    }

    public void Drink_On()
    {
        anim.SetBool("down", true);
        anim.SetBool("walk", false);
        drink = true;
        Engine.Settings.SetFloat(ProgressKeys.WaterGain, waterbar.FillAmount);
    }

    public void Drink_Off()
    {
        anim.SetBool("down", false);
        drink = false;
    }

    /// <summary>Takes <paramref name="item"/> into the mouth.</summary>
    public void pickobj(SceneObject? item)
    {
        object_picked = item;
        if (item is null)
        {
            return;
        }

        SetCollidersEnabled(item, false);
        item.Transform.SetParent(slot.Transform, worldPositionStays: true);
        item.Transform.LocalPosition = default;
        var body = item.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        item.GetComponentInChildren<ClipPlayer>()!.Enabled = false;
        body.IsKinematic = true;
    }

    /// <summary>Lets the held food fall, whatever <paramref name="item"/> is.</summary>
    public void pickobj_(SceneObject? item)
    {
        _ = item;
        var food = object_picked!;
        food.Transform.SetParent(null, worldPositionStays: true);
        SetCollidersEnabled(food, true);
        food.GetComponentInChildren<ClipPlayer>()!.Enabled = true;
        var body = food.GetComponent<Rigidbody>()!;
        body.UseGravity = true;
        body.IsKinematic = false;
        object_picked = null;
    }

    /// <summary>One eating-effect copy at the eat point, flying forward; visual only.</summary>
    public void eat_effect() => Launch(eatPrefab, eat_point, EatEffectSpeed);

    private void Launch(Prefab template, Transform from, float speed)
    {
        var copy = Scene.Instantiate(template, from.Position, from.Rotation);
        copy.GetComponent<Rigidbody>()!.Velocity = from.Forward * speed;
        Scene.Destroy(copy, CopyLifetime);
    }

    private void SetCollidersEnabled(SceneObject item, bool enabled)
    {
        foodColliders.Clear();
        item.GetComponentsInChildren(foodColliders);
        foreach (var c in foodColliders)
        {
            c.Enabled = enabled;
        }

        foodColliders.Clear();
    }
}
