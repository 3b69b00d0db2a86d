using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// One row of an ambient model's key table: while any of its keys is held, one animation
/// parameter goes true, the listed ones go false, and the named settle routines start (afresh on
/// every frame the key stays down).
/// </summary>
internal sealed class KeyPose(Key[] keys, string set, string[] clear, params string[] routines)
{
    public Key[] Keys { get; } = keys;

    public string Set { get; } = set;

    public string[] Clear { get; } = clear;

    public string[] Routines { get; } = routines;

    public bool IsHeld(InputState input)
    {
        foreach (var k in Keys)
        {
            if (input.GetKey(k))
            {
                return true;
            }
        }

        return false;
    }

    public static bool AnyHeld(KeyPose[] table, InputState input)
    {
        foreach (var row in table)
        {
            if (row.IsHeld(input))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Applies every held row in table order, so when several keys are held the later rows win.</summary>
    public static void ApplyHeld(KeyPose[] table, InputState input, Animator animator, Component owner)
    {
        foreach (var row in table)
        {
            if (row.IsHeld(input))
            {
                row.Apply(animator, owner);
            }
        }
    }

    public void Apply(Animator animator, Component owner)
    {
        animator.SetBool(Set, true);
        foreach (var name in Clear)
        {
            animator.SetBool(name, false);
        }

        foreach (var routine in Routines)
        {
            owner.StartRoutine(routine);
        }
    }
}
