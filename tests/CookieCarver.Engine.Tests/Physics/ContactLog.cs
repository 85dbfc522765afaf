using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;

namespace CookieCarver.Engine.Tests.Physics;

/// <summary>Writes "self&gt;other" into a shared journal for every trigger contact its object hears.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Journal = new();

    /// <summary>Runs inside the contact, before the note is taken; tests use it to break or remove things.</summary>
    public Action<Collider>? OnContact;

    protected override void OnTriggerBegin(Collider other)
    {
        OnContact?.Invoke(other);
        Journal.Add($"{Name}>{other.Name}");
    }

    public static ContactLog On(Component target, List<string> journal)
    {
        var log = target.AddComponent<ContactLog>();
        log.Journal = journal;
        return log;
    }
}
