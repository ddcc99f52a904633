using System.Net;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Matchmaker.Limits;
using Korvo.Matchmaker.Rooms;
using Korvo.Matchmaker.Store;
using Korvo.Matchmaker.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit.Abstractions;

namespace Korvo.Matchmaker.Tests;

/// <summary>
/// The room table under floods of creations and password guesses, driven directly on a manual clock, with the
/// rooms and counters in this process and in Redis.
/// </summary>
public class AbuseTests(ITestOutputHelper output)
{
    private readonly ManualClock _clock = new();

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task AFloodOfCreationsFromManyAddressesLeavesRoomForARealHost(string store)
    {
        var registry = Registry(new MatchmakerOptions(), store);

        // 10,000 creations from 10,000 loopback addresses in 3.9 s.
        int accepted = 0;
        for (int i = 0; i < 10_000; i++)
        {
            if ((await registry.CreateAsync(Room("flood"), Flooder(i))).Room is not null)
            {
                accepted++;
            }

            _clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond * 39 / 100_000));
        }

        var real = await registry.CreateAsync(Room("real"), IPAddress.Parse("127.200.0.1"));
        output.WriteLine($"creation flood: {accepted} of 10000 accepted, {await registry.CountAsync()} rooms held; real host: {real.Error}");
        Assert.Equal(RoomError.None, real.Error);
        Assert.True(accepted <= 40 * new MatchmakerOptions().MaxRoomsPerNetwork, $"{accepted} flood rooms accepted");
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task AFullServiceGivesUpTheIdlestRoomOfTheNetworkHoldingMost(string store)
    {
        var registry = Registry(new MatchmakerOptions { MaxRooms = 20, MaxRoomsPerNetwork = 64 }, store);
        var created = await registry.CreateAsync(Room("honest"), IPAddress.Parse("127.50.0.1"));
        var honest = created.Room!;
        int accepted = 0;
        for (int i = 0; i < 100; i++)
        {
            accepted += (await registry.CreateAsync(Room("flood"), IPAddress.Parse("127.60.0." + (i + 1)))).Room is null ? 0 : 1;
            _clock.Advance(TimeSpan.FromMilliseconds(10));
            Assert.Equal(RoomError.None, await registry.HeartbeatAsync(honest.Id, created.Token, null));
        }

        // The flood fills the service and is then refused; a newcomer from another network takes the flood's
        // idlest room's place, and the honest room, kept alive by its heartbeats, stays.
        Assert.Equal(19, accepted);
        Assert.Equal(20, await registry.CountAsync());
        Assert.Equal(RoomError.None, (await registry.CreateAsync(Room("newcomer"), IPAddress.Parse("127.70.0.1"))).Error);
        Assert.Equal(RoomError.None, (await registry.CreateAsync(Room("another"), IPAddress.Parse("127.71.0.1"))).Error);
        Assert.Equal(20, await registry.CountAsync());
        Assert.Equal(RoomError.None, (await registry.JoinAsync(honest.Id, "", IPAddress.Loopback)).Error);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task PasswordGuessesAreSlowedPerAddressAndPerRoom(string store)
    {
        var registry = Registry(new MatchmakerOptions { PasswordIterations = 1000 }, store);
        var room = (await registry.CreateAsync(Room("locked", "right horse"), IPAddress.Parse("127.80.0.1"))).Room!;
        var guesser = IPAddress.Parse("127.81.0.1");

        // 1,000 wrong guesses from one address at once: only the free few are even checked.
        var results = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => Task.Run(async () => (await registry.JoinAsync(room.Id, "guess" + i, guesser)).Error)));
        int checkedGuesses = results.Count(e => e == RoomError.WrongPassword);
        int slowed = results.Count(e => e == RoomError.TooManyGuesses);
        output.WriteLine($"guesses: {checkedGuesses} of 1000 checked, {slowed} told to wait");
        Assert.Equal(new MatchmakerOptions().FreeGuessesPerAddress, checkedGuesses);
        Assert.Equal(1000 - checkedGuesses, slowed);

        // Even the right password waits its turn; the wait doubles after each further wrong one.
        var refused = await registry.JoinAsync(room.Id, "right horse", guesser);
        Assert.Equal(RoomError.TooManyGuesses, refused.Error);
        _clock.Advance(refused.RetryAfter);
        Assert.Equal(RoomError.WrongPassword, (await registry.JoinAsync(room.Id, "wrong again", guesser)).Error);
        var longer = await registry.JoinAsync(room.Id, "right horse", guesser);
        Assert.True(longer.RetryAfter > refused.RetryAfter, $"{longer.RetryAfter} after {refused.RetryAfter}");
        _clock.Advance(longer.RetryAfter);
        var joined = await registry.JoinAsync(room.Id, "right horse", guesser);
        Assert.Equal(RoomError.None, joined.Error);
        Assert.NotEmpty(joined.Ticket);

        // Guesses spread over many addresses are slowed by the room's own count.
        var spread = new List<RoomError>();
        for (int i = 0; i < 200; i++)
        {
            spread.Add((await registry.JoinAsync(room.Id, "x", IPAddress.Parse("127.82.0." + (i + 1)))).Error);
        }

        Assert.Equal(new MatchmakerOptions().FreeGuessesPerRoom, spread.Count(e => e == RoomError.WrongPassword));
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task ATicketOpensItsOwnRoomOnceAndNoOther(string store)
    {
        var registry = Registry(new MatchmakerOptions { PasswordIterations = 1000 }, store);
        var created = await registry.CreateAsync(Room("ticketed", "pw"), IPAddress.Parse("127.90.0.1"));
        var other = await registry.CreateAsync(Room("other", "pw"), IPAddress.Parse("127.90.0.2"));
        string ticket = (await registry.JoinAsync(created.Room!.Id, "pw", IPAddress.Loopback)).Ticket;
        var check = new JoinTicketCheck(created.Room.Id, created.TicketKey);
        var otherCheck = new JoinTicketCheck(other.Room!.Id, other.TicketKey);
        var now = _clock.GetUtcNow();

        Assert.NotNull(otherCheck.Check(ticket, now));
        Assert.NotNull(check.Check("", now));
        Assert.NotNull(check.Check(ticket[..^2] + "AA", now));
        Assert.NotNull(check.Check(ticket, now + TimeSpan.FromMinutes(11)));
        Assert.Null(check.Check(ticket, now));
        Assert.Equal("The join ticket was already used: join the room again", check.Check(ticket, now));
    }

    private RoomRegistry Registry(MatchmakerOptions options, string store)
    {
        if (store == Stores.Memory)
        {
            return new(options, _clock, new MemoryAbuseLimiter(), new MemoryRoomStore(options), NullLogger<RoomRegistry>.Instance);
        }

        options.RedisPrefix = RedisServer.NewPrefix(nameof(AbuseTests));
        var redis = RedisServer.Connection;
        return new(options, _clock, new RedisAbuseLimiter(redis, options), new RedisRoomStore(redis, options, NullLogger<RedisRoomStore>.Instance), NullLogger<RoomRegistry>.Instance);
    }

    private static NewRoom Room(string name, string password = "") => new(name, 8, true, password, IPAddress.Loopback, 7777, 0);

    private static IPAddress Flooder(int i) => new(new byte[] { 127, 1, (byte)(i >> 8), (byte)i });
}
