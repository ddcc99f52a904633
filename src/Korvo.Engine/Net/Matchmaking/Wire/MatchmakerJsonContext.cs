using System.Text.Json.Serialization;

namespace Korvo.Engine.Net.Matchmaking.Wire;

/// <summary>
/// The wire format shared by the service and the client (this folder is compiled into both).
/// Nullable annotations are enforced so a malformed answer fails to parse instead of handing nulls on.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(CreateRoomRequest))]
[JsonSerializable(typeof(CreateRoomResponse))]
[JsonSerializable(typeof(RoomListResponse))]
[JsonSerializable(typeof(JoinRoomRequest))]
[JsonSerializable(typeof(JoinRoomResponse))]
[JsonSerializable(typeof(HeartbeatRequest))]
[JsonSerializable(typeof(HeartbeatResponse))]
[JsonSerializable(typeof(ErrorResponse))]
internal sealed partial class MatchmakerJsonContext : JsonSerializerContext;
