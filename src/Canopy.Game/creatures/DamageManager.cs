using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Turns a dying creature into a corpse: the corpse copies the creature's pose part by part (by
/// child name), the device vibrates, the corpse is removed after 5 seconds and the creature is
/// deactivated (not destroyed, so its fill bars can still be read).
/// </summary>
public sealed class DamageManager : Component
{
    /// <summary>Seconds a corpse stays before the engine removes it.</summary>
    public const float CorpseLifetime = 5f;

    /// <summary>The creature's corpse templates; <see cref="Dead"/> picks one by index.</summary>
    public Prefab[] deadbody = [];

    /// <summary>Kills the creature on this object using the corpse template at <paramref name="suffix"/>.</summary>
    public void Dead(int suffix)
    {
        if (suffix < 0 || deadbody is null || suffix >= deadbody.Length)
        {
            return;
        }

        var me = Transform;
        var corpse = Scene.Instantiate(deadbody[suffix], me.Position, me.Rotation);
        Engine.Services.Vibrate();
        CopyTransformsRecurse(me, corpse);
        Scene.Destroy(corpse, CorpseLifetime);
        Object.SetActive(false);
    }

    /// <summary>Copies the world pose of <paramref name="src"/>'s hierarchy onto <paramref name="dst"/>'s, matching children by name.</summary>
    public void CopyTransformsRecurse(Transform src, SceneObject dst)
    {
        dst.Transform.Position = src.Position;
        dst.Transform.Rotation = src.Rotation;
        var children = dst.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var match = src.Find(child.Object.Name);
            if (match is not null)
            {
                CopyTransformsRecurse(match, child.Object);
            }
        }
    }
}
