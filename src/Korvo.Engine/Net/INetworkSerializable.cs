namespace Korvo.Engine.Net;

/// <summary>
/// A value type or class (with a parameterless constructor) that can travel as a remote-operation argument
/// or a synchronised field by writing and reading itself.
/// </summary>
public interface INetworkSerializable
{
    void Serialize(NetworkWriter writer);

    void Deserialize(NetworkReader reader);
}
