namespace Korvo.Engine.Net;

/// <summary>
/// Message type numbers. The layer's own stay at or below <see cref="InternalHighest"/>; the game's custom
/// messages start at <see cref="Highest"/> + 1 (48 and 49 are the first two).
/// </summary>
public static class MsgType
{
    public const short ObjectDestroy = 1;
    public const short Rpc = 2;
    public const short ObjectSpawn = 3;
    public const short Owner = 4;
    public const short Command = 5;
    public const short UpdateVars = 8;
    public const short ObjectSpawnScene = 10;
    public const short SpawnStarted = 11;
    public const short SpawnFinished = 12;
    public const short TargetRpc = 14;
    public const short LocalClientAuthority = 15;
    public const short Ready = 35;
    public const short NotReady = 36;
    public const short AddPlayer = 37;
    public const short RemovePlayer = 38;
    public const short Scene = 39;
    public const short LobbyReadyToBegin = 43;
    public const short LobbySceneLoaded = 44;
    public const short LobbyAddPlayerFailed = 45;
    public const short LobbyReturnToLobby = 46;

    /// <summary>The last number the layer may use for itself.</summary>
    public const short InternalHighest = 47;

    /// <summary>The last reserved number; custom messages use anything above it.</summary>
    public const short Highest = 47;

    public static string Name(short type) => type switch
    {
        ObjectDestroy => nameof(ObjectDestroy),
        Rpc => nameof(Rpc),
        ObjectSpawn => nameof(ObjectSpawn),
        Owner => nameof(Owner),
        Command => nameof(Command),
        UpdateVars => nameof(UpdateVars),
        ObjectSpawnScene => nameof(ObjectSpawnScene),
        SpawnStarted => nameof(SpawnStarted),
        SpawnFinished => nameof(SpawnFinished),
        TargetRpc => nameof(TargetRpc),
        LocalClientAuthority => nameof(LocalClientAuthority),
        Ready => nameof(Ready),
        NotReady => nameof(NotReady),
        AddPlayer => nameof(AddPlayer),
        RemovePlayer => nameof(RemovePlayer),
        Scene => nameof(Scene),
        LobbyReadyToBegin => nameof(LobbyReadyToBegin),
        LobbySceneLoaded => nameof(LobbySceneLoaded),
        LobbyAddPlayerFailed => nameof(LobbyAddPlayerFailed),
        LobbyReturnToLobby => nameof(LobbyReturnToLobby),
        _ => type.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
