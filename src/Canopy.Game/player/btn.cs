using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

#pragma warning disable CS8981 // the game's own lower-case class name

/// <summary>
/// On the squirrel: shows the pick button near food and the drink button near water, and holds
/// off the locomotion body's ground check while either is near (the movement input turns it back
/// on every frame).
/// </summary>
public sealed class btn : Component
{
    /// <summary>The drink button, shown while water is near.</summary>
    public SceneObject drink_button = null!;

    /// <summary>The pick button, shown while food is near.</summary>
    public SceneObject pick = null!;

    /// <summary>Declared for the scene; nothing reads it.</summary>
    public SceneObject? Enter_home;

    public override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == GameTags.Pick)
        {
            pick.SetActive(true);
        }
        else if (tag == GameTags.Water)
        {
            drink_button.SetActive(true);
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == GameTags.Pick)
        {
            Scene.FindFirst<Spider>()!.setGroundcheck(false);
            pick.SetActive(true);
        }
        else if (tag == GameTags.Water)
        {
            drink_button.SetActive(true);
            Scene.FindFirst<Spider>()!.setGroundcheck(false);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == GameTags.Pick)
        {
            pick.SetActive(false);
        }
        else if (tag == GameTags.Water)
        {
            drink_button.SetActive(false);
        }
    }
}
