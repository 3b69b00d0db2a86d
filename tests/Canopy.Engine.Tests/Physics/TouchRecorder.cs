/*
 * Turns the six trigger and contact callbacks into counters and a text journal that tests read
 * after stepping a scene. Each hook hands a label and an increment lambda to one of two helpers,
 * which bump the counter, keep the newest argument and append one line, so the journal preserves
 * the order in which the hooks arrived.
 */
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Engine.Tests.Physics;

/// <summary>Counts every trigger and contact hook it receives.</summary>
internal sealed class TouchRecorder : Component
{
    /// <summary>
    /// One line per hook call: the label, a space, then the other object's name, as in
    /// "trigger-enter ball".
    /// </summary>
    public List<string> Journal { get; } = [];

    public int TriggerEnters { get; private set; }

    public int TriggerStays { get; private set; }

    public int TriggerExits { get; private set; }

    public int ContactEnters { get; private set; }

    public int ContactStays { get; private set; }

    public int ContactExits { get; private set; }

    public Contact LastContact { get; private set; }

    /// <summary>
    /// Written by the trigger hooks alone, so it stays null when just contacts arrive.
    /// </summary>
    public Collider? LastOther { get; private set; }

    public override void OnTriggerEnter(Collider other) => Record(other, "trigger-enter", () => TriggerEnters++);

    public override void OnTriggerStay(Collider other) => Record(other, "trigger-stay", () => TriggerStays++);

    public override void OnTriggerExit(Collider other) => Record(other, "trigger-exit", () => TriggerExits++);

    public override void OnContactEnter(Contact contact) => RecordContact(contact, "contact-enter", () => ContactEnters++);

    public override void OnContactStay(Contact contact) => RecordContact(contact, "contact-stay", () => ContactStays++);

    public override void OnContactExit(Contact contact) => RecordContact(contact, "contact-exit", () => ContactExits++);

    /// <summary>
    /// The increment comes in as a lambda because a property cannot be passed by reference.
    /// </summary>
    private void Record(Collider other, string what, Action count)
    {
        count();
        LastOther = other;
        Journal.Add($"{what} {other.Object.Name}");
    }

    private void RecordContact(Contact contact, string what, Action count)
    {
        count();
        LastContact = contact;
        Journal.Add($"{what} {contact.Other.Object.Name}");
    }
}
