/*
 * Finds by reflection which stepped, per-frame and contact hooks a component type overrides, and
 * caches the result per type as a bit mask that HookTable.For returns.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Canopy.Engine.Core;

/// <summary>The lifecycle hooks a component type actually overrides, found once per type.</summary>
[Flags]
public enum Hooks
{
    None = 0,
    Frame = 1 << 0,
    PhysicsStep = 1 << 1,
    LateFrame = 1 << 2,
    TriggerEnter = 1 << 3,
    TriggerStay = 1 << 4,
    TriggerExit = 1 << 5,
    ContactStay = 1 << 6,
    ContactExit = 1 << 7,
    ContactEnter = 1 << 8,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
    Contacts = ContactEnter | ContactStay | ContactExit,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    /// <summary>
    /// A new hook needs both a flag and a row here, or Compute never reports it; OnCreate,
    /// OnEnable, OnStart, OnDisable and OnDestroy have neither.
    /// </summary>
    private static readonly (string Name, Hooks Hook)[] Names =
    [
        (nameof(Component.OnFrame), Hooks.Frame),
        (nameof(Component.OnPhysicsStep), Hooks.PhysicsStep),
        (nameof(Component.OnLateFrame), Hooks.LateFrame),
        (nameof(Component.OnTriggerEnter), Hooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), Hooks.TriggerStay),
        (nameof(Component.OnTriggerExit), Hooks.TriggerExit),
        (nameof(Component.OnContactEnter), Hooks.ContactEnter),
        (nameof(Component.OnContactStay), Hooks.ContactStay),
        (nameof(Component.OnContactExit), Hooks.ContactExit),
    ];

    public static Hooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var result = Hooks.None;
        foreach (var (name, hook) in Names)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // The base definition check rules out a method that merely hides the hook with "new";
            // the declaring type check rules out the inherited empty body. An override in an
            // intermediate base class still counts for its subclasses.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            {
                result |= hook;
            }
        }

        return result;
    }
}
