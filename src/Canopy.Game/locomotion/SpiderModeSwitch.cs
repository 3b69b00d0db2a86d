/*
 * Start-up leaves exactly one member of each pair enabled, and each later Tab press inverts all
 * four flags, which swaps the pairs only because the two flags in each already differ.
 */
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;

namespace Canopy.Game;

/// <summary>Keeps one controller and one camera active, preferring the player's; Tab swaps both pairs.</summary>
public sealed class SpiderModeSwitch : Component
{
    public SpiderController spiderController = null!;

    public SpiderNPCController spiderNPC = null!;

    public Camera controllerCam = null!;

    public Camera npcCam = null!;

    public override void OnStart()
    {
        // A pair with just one member enabled passes both checks unchanged, so a scene can start
        // on the NPC camera.
        if (controllerCam.Enabled && npcCam.Enabled)
        {
            npcCam.Enabled = false;
        }

        if (!controllerCam.Enabled && !npcCam.Enabled)
        {
            controllerCam.Enabled = true;
        }

        // Settled without looking at the cameras, so the enabled camera does not decide which
        // controller runs.
        if (spiderController.Enabled && spiderNPC.Enabled)
        {
            spiderNPC.Enabled = false;
        }

        if (!spiderController.Enabled && !spiderNPC.Enabled)
        {
            spiderController.Enabled = true;
        }
    }

    public override void OnFrame()
    {
        if (!Engine.Input.GetKeyDown(Key.Tab))
        {
            return;
        }

        // No mode is stored: if other code enabled both cameras, this would turn both off.
        controllerCam.Enabled = !controllerCam.Enabled;
        npcCam.Enabled = !npcCam.Enabled;
        spiderNPC.Enabled = !spiderNPC.Enabled;
        spiderController.Enabled = !spiderController.Enabled;
    }
}
