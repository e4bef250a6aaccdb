using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>Writes every trigger contact its object gets as "own:other" into a shared list.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string>? log;
    public int count;
    /// <summary>Runs inside the contact call, after it is written down.</summary>
    public Action<ContactRecorder, Collider>? onContact;

    protected internal override void OnTriggerContact(Collider other)
    {
        count++;
        log?.Add(Name + ":" + other.Name);
        onContact?.Invoke(this, other);
    }
}
