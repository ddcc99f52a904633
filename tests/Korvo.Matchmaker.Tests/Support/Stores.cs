namespace Korvo.Matchmaker.Tests.Support;

/// <summary>The room stores a test runs against: always the in-process one, and Redis wherever it can run.</summary>
public static class Stores
{
    public const string Memory = "memory";
    public const string Redis = "redis";

    public static TheoryData<string> Kinds => RedisServer.Available ? new TheoryData<string>(Memory, Redis) : new TheoryData<string>(Memory);

    /// <summary>The service settings that put a server's rooms in the given store.</summary>
    public static string[] Settings(string kind, string test) =>
        kind == Redis ? [$"Redis={RedisServer.Address}", $"RedisPrefix={RedisServer.NewPrefix(test)}"] : [];
}
