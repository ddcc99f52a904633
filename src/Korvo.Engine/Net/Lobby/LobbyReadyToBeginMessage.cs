/*
 * Carries one player's ready flag as a controller id byte followed by a boolean. Serialize and
 * Deserialize must keep the same field order, and the parameterless constructor makes the empty
 * instance that Deserialize fills.
 */
namespace Korvo.Engine.Net.Lobby;

/// <summary>A client's ready state for one of its players (by player controller id).</summary>
internal sealed class LobbyReadyToBeginMessage : MessageBase
{
    public LobbyReadyToBeginMessage()
    {
    }

    public LobbyReadyToBeginMessage(byte slotId, bool readyState)
    {
        SlotId = slotId;
        ReadyState = readyState;
    }

    public byte SlotId { get; private set; }

    public bool ReadyState { get; private set; }

    public override void Serialize(NetworkWriter writer)
    {
        writer.Write(SlotId);
        writer.Write(ReadyState);
    }

    public override void Deserialize(NetworkReader reader)
    {
        SlotId = reader.ReadByte();
        ReadyState = reader.ReadBoolean();
    }
}
