using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

#pragma warning disable CS8981 // the game's own lower-case class name

/// <summary>Fogs the view while the squirrel's body touches water; the end of any water contact clears it.</summary>
public sealed class fog : Component
{
    /// <summary>The fog colour, given as these raw numbers (far above the displayable 0..1; the renderer clamps).</summary>
    public static readonly Color WaterFog = new(160f, 188f, 221f, 150f);

    public override void OnContactStay(Contact contact)
    {
        if (contact.OtherObject.CompareTag(GameTags.Water))
        {
            Scene.Render.FogEnabled = true;
            Scene.Render.FogColor = WaterFog;
        }
    }

    public override void OnContactExit(Contact contact)
    {
        if (contact.OtherObject.CompareTag(GameTags.Water))
        {
            Scene.Render.FogEnabled = false;
        }
    }
}
