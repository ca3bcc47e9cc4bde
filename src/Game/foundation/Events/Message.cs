namespace Quarnel.Core.Events;

/// <summary>A distinct message; each instance is its own message, compared by identity.</summary>
public class Message
{
    public string name = "";

    public override string ToString() => name;
}
