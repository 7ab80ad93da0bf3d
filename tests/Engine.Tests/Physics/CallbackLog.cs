/*
 * Records contact and trigger callbacks so that tests can check which arrived, how often and in
 * what order. Enters and exits raise a counter and add a line to Calls; stays raise only their
 * counter.
 */
namespace Glossworks.Engine.Tests.Physics;

/// <summary>Counts the contact and trigger callbacks its object receives.</summary>
public sealed class CallbackLog : Component, IContactHandler, ITriggerHandler
{
    /// <summary>
    /// Contacts and triggers share this list, so their order relative to each other shows, such as
    /// a contact enter before a trigger exit.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<Contact> Enters = new();
    public int ContactEnters, ContactStays, ContactExits, TriggerEnters, TriggerStays, TriggerExits;

    public void OnContactEnter(in Contact contact)
    {
        ContactEnters++;
        Enters.Add(contact);
        Calls.Add($"contact enter {contact.Other.Name}");
    }

    public void OnContactStay(in Contact contact) => ContactStays++;

    public void OnContactExit(in Contact contact)
    {
        ContactExits++;
        Calls.Add($"contact exit {contact.Other.Name}");
    }

    public void OnTriggerEnter(in TriggerContact trigger)
    {
        TriggerEnters++;
        Calls.Add($"trigger enter {trigger.Other.Name}");
    }

    public void OnTriggerStay(in TriggerContact trigger) => TriggerStays++;

    public void OnTriggerExit(in TriggerContact trigger)
    {
        TriggerExits++;
        Calls.Add($"trigger exit {trigger.Other.Name}");
    }
}
