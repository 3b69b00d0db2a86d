using System.Collections;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;

namespace Canopy.Game;

/// <summary>
/// Poses an ambient ant model from held keys, with a half-second return to idle after short
/// actions, and keys "1" and "2" that swap the model's material. The ant reads the device
/// keyboard; on the desktop that is the same key state the touch-control query reports.
/// </summary>
public sealed class Ant : Component
{
    /// <summary>Seconds a short action lasts before the ant idles again.</summary>
    public const float SettleSeconds = 0.5f;

    private static readonly WaitForSeconds Settle = new(SettleSeconds);

    private static readonly KeyPose[] Table =
    [
        new([Key.S], "idle", ["walk", "run", "eat"]),
        new([Key.W], "walk", ["idle", "run", "eat"]),
        new([Key.R], "run", ["walk", "idle", "eat"]),
        new([Key.A], "turnleft", ["turnright", "walk", "idle", "run", "eat"], "idle"),
        new([Key.D], "turnright", ["turnleft", "walk", "idle", "run", "eat"], "idle"),
        new([Key.F], "attack", ["idle", "run", "walk"], "idle"),
        new([Key.Keypad1], "hit", ["idle", "run", "walk"], "idle"),
        new([Key.Keypad0], "die", ["idle"]),
        new([Key.E], "eat", ["idle", "walk", "run"]),
        new([Key.G], "launch", ["idle"], "idle"),
    ];

    /// <summary>The model's animation controller, looked up on this object at creation.</summary>
    public Animator ant = null!;

    /// <summary>The object whose rendered mesh takes the swapped material.</summary>
    public SceneObject mesh = null!;

    /// <summary>Entries 0 and 1 are the materials keys "1" and "2" give the mesh.</summary>
    public Material[] materials = [];

    public override void OnCreate() => ant = GetComponent<Animator>()!;

    public override void OnFrame()
    {
        var input = Engine.Input;
        if (ant is not null)
        {
            KeyPose.ApplyHeld(Table, input, ant, this);
        }
        else if (KeyPose.AnyHeld(Table, input))
        {
            // Without its controller the frame ends at the first pose key, as at any missing reference.
            return;
        }

        if (input.GetKey(Key.Alpha1))
        {
            UseMaterial(0);
        }

        if (input.GetKey(Key.Alpha2))
        {
            UseMaterial(1);
        }
    }

    /// <summary>Returns the ant to idle after a short action; "run", "eat" and "die" are left as they are.</summary>
    public IEnumerator idle()
    {
        yield return Settle;
        ant.SetBool("idle", true);
        ant.SetBool("turnleft", false);
        ant.SetBool("turnright", false);
        ant.SetBool("walk", false);
        ant.SetBool("attack", false);
        ant.SetBool("hit", false);
        ant.SetBool("launch", false);
    }

    private void UseMaterial(int index)
    {
        if (materials is null || index >= materials.Length || mesh?.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }

        renderer.Material = materials[index];
    }
}
