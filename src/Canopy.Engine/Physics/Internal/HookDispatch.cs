/*
 * Delivers one trigger or contact event to the components of one object. Trigger and Contact walk
 * the component list in order, filter by hook flags and active state, and call the matching
 * method; Wants applies the same filter without calling anything. No state is kept between calls.
 * An exception is reported to the target's scene under the hook's name, and the loop goes on to
 * the next component.
 */
using Canopy.Engine.Core;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Calls trigger and contact hooks on an object's components: only on components whose type
/// overrides that hook and that are enabled and active, each call guarded like every engine hook.
/// </summary>
internal static class HookDispatch
{
    public static void Trigger(SceneObject? target, Collider other, Hooks hook)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        // Hooks run inside this loop, so it uses an index and rereads Count; there is no
        // enumerator for a list change to invalidate.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested just before each call, so a component disabled by an earlier one's hook is
            // skipped.
            if ((c.Hooks & hook) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case Hooks.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case Hooks.TriggerStay:
                        c.OnTriggerStay(other);
                        break;
                    // Everything but enter and stay lands here, so pass exactly one trigger flag:
                    // TriggerEnter | TriggerStay would pass the filter for either and run
                    // OnTriggerExit.
                    default:
                        c.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                target.Scene.ReportException(c, HookName(hook), ex);
            }
        }
    }

    /// <summary>
    /// Hands the contact on unchanged, so the caller must build it from the target's side.
    /// </summary>
    public static void Contact(SceneObject? target, in Contact contact, Hooks hook)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & hook) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case Hooks.ContactEnter:
                        c.OnContactEnter(contact);
                        break;
                    case Hooks.ContactStay:
                        c.OnContactStay(contact);
                        break;
                    default:
                        c.OnContactExit(contact);
                        break;
                }
            }
            catch (Exception ex)
            {
                target.Scene.ReportException(c, HookName(hook), ex);
            }
        }
    }

    /// <summary>Whether any component of the object would receive this hook now.</summary>
    public static bool Wants(SceneObject? target, Hooks hook)
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Stops at the first match; the answer can change once further hooks run.
            if ((c.Hooks & hook) != 0 && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static string HookName(Hooks hook) => hook switch
    {
        Hooks.TriggerEnter => nameof(Component.OnTriggerEnter),
        Hooks.TriggerStay => nameof(Component.OnTriggerStay),
        Hooks.TriggerExit => nameof(Component.OnTriggerExit),
        Hooks.ContactEnter => nameof(Component.OnContactEnter),
        Hooks.ContactStay => nameof(Component.OnContactStay),
        _ => nameof(Component.OnContactExit),
    };
}
