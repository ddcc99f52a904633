namespace Korvo.Engine.Net;

/// <summary>The body of a custom message. Override both methods for a message that carries data.</summary>
public abstract class MessageBase
{
    public virtual void Serialize(NetworkWriter writer)
    {
    }

    /// <summary>Reads the body; malformed input is flagged on the reader, never thrown.</summary>
    public virtual void Deserialize(NetworkReader reader)
    {
    }
}
