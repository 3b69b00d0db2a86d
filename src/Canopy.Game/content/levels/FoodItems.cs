using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// Food as the squirrel's pick logic expects it: tagged "pick", a physics body and a solid ball on
/// its own object (so pick rays, the squirrel's volume and the home and partner volumes all meet
/// it), and the model's idle clip player below. It sits on a layer the squirrel does not climb.
/// </summary>
public static class FoodItems
{
    public const float Radius = 0.22f;

    public static SceneObject Create(Scene scene, FoodKind kind, Vector3 groundPoint, SceneObject parent, string? name = null)
    {
        var o = scene.CreateObject(name ?? kind.ToString(), parent);
        o.Tag = GameTags.Pick;
        o.Layer = WorldLayers.Food;
        o.Transform.Position = groundPoint + new Vector3(0f, 0.04f, 0f);
        Models.Food(scene, kind, o);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.Drag = 1f;
        body.AngularDrag = 2f;
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = Radius;
        ball.Center = new Vector3(0f, Radius, 0f);
        return o;
    }
}
