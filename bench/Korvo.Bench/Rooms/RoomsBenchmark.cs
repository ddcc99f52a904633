using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Threading;
using System.Threading.Tasks;
using Korvo.Matchmaker.Tests.Support;

namespace Korvo.Bench.Rooms;

/// <summary>
/// Two room-service processes on one private redis-server (127.0.0.1), as behind a balancer: 1,000 public rooms
/// created through both (16 at a time, alternating processes), then 1,000 list requests (page 0 of 50, one at a
/// time, alternating) while the rooms' hosts send heartbeats at 50 a second with changing player counts, so the
/// list the processes keep must be read again now and then; then 200 lists that each follow a change made through
/// the other process (the list read from Redis every time). Limits are raised so one address may make them all.
/// </summary>
public static class RoomsBenchmark
{
    private const int Rooms = 1000;
    private const int Lists = 1000;
    private const int CreateConcurrency = 16;
    private const int HeartbeatsPerSecond = 50;
    private const int FreshLists = 200;

    public static IReadOnlyList<Figure> Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task<IReadOnlyList<Figure>> RunAsync()
    {
        if (!RedisServer.Available)
        {
            throw new InvalidOperationException(RedisServer.SkipReason);
        }

        string[] settings =
        [
            "--redis", RedisServer.Address, $"--Matchmaker:RedisPrefix={RedisServer.NewPrefix("bench")}",
            "--Matchmaker:MaxRoomsPerAddress=100000", "--Matchmaker:MaxRoomsPerNetwork=100000",
            "--Matchmaker:CreatesPerAddressPerMinute=1000000", "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
        ];
        await using var a = await ServiceProcess.StartAsync(settings);
        await using var b = await ServiceProcess.StartAsync(settings);
        string[] services = [a.BaseUrl, b.BaseUrl];
        using var http = new HttpClient();
        foreach (var service in services)
        {
            // Warm both up (first requests pay for start-up work).
            for (int i = 0; i < 20; i++)
            {
                (await http.GetAsync(service + "/rooms")).Dispose();
            }
        }

        var rooms = new (ulong Id, string Token)[Rooms];
        var next = -1;
        var createWatch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, CreateConcurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Rooms)
            {
                rooms[i] = await CreateAsync(http, services[i % 2], "Bench room " + i);
            }
        }));
        double createSeconds = createWatch.Elapsed.TotalSeconds;

        using var stop = new CancellationTokenSource();
        var heartbeats = Task.Run(() => HeartbeatAsync(http, services, rooms, stop.Token));
        var times = new List<double>(Lists);
        for (int i = 0; i < Lists; i++)
        {
            var watch = Stopwatch.StartNew();
            using var response = await http.GetAsync(services[i % 2] + "/rooms?page=0&pageSize=50");
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (response.StatusCode != HttpStatusCode.OK || body.RootElement.GetProperty("total").GetInt32() != Rooms)
            {
                throw new InvalidOperationException($"list {i} answered {response.StatusCode} with {body.RootElement}");
            }
        }

        stop.Cancel();
        int sent = await heartbeats;
        times.Sort();

        // The worst case: every list follows a change made through the other process, so it reads the list again.
        var fresh = new List<double>(FreshLists);
        for (int i = 0; i < FreshLists; i++)
        {
            var (id, token) = rooms[i];
            using var request = HeartbeatRequest(services[(i + 1) % 2], id, token, 1 + (i % 16));
            (await http.SendAsync(request)).Dispose();
            var watch = Stopwatch.StartNew();
            using var response = await http.GetAsync(services[i % 2] + "/rooms?page=0&pageSize=50");
            await response.Content.ReadAsStringAsync();
            fresh.Add(watch.Elapsed.TotalMilliseconds);
        }

        fresh.Sort();
        Console.WriteLine($"{Rooms} rooms in {createSeconds:0.00} s; {Lists} lists with {sent} heartbeats meanwhile");
        return
        [
            new("list_p99_ms", Percentile(times, 0.99), "ms"),
            new("list_p50_ms", Percentile(times, 0.50), "ms"),
            new("list_fresh_p99_ms", Percentile(fresh, 0.99), "ms"),
            new("create_per_s", Rooms / createSeconds, "rooms/s"),
        ];
    }

    private static async Task<(ulong, string)> CreateAsync(HttpClient http, string service, string name)
    {
        using var response = await http.PostAsJsonAsync(service + "/rooms", new { name, size = 16, hostPort = 7777 });
        var text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.Created)
        {
            throw new InvalidOperationException($"create answered {response.StatusCode}: {text}");
        }

        using var body = JsonDocument.Parse(text);
        return (body.RootElement.GetProperty("roomId").GetUInt64(), body.RootElement.GetProperty("hostToken").GetString()!);
    }

    private static async Task<int> HeartbeatAsync(HttpClient http, string[] services, (ulong Id, string Token)[] rooms, CancellationToken stop)
    {
        int sent = 0;
        var random = new Random(7);
        var interval = TimeSpan.FromSeconds(1.0 / HeartbeatsPerSecond);
        var watch = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            var (id, token) = rooms[sent % rooms.Length];
            using var request = HeartbeatRequest(services[sent % 2], id, token, random.Next(1, 17));
            using var response = await http.SendAsync(request, CancellationToken.None);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"heartbeat answered {response.StatusCode}");
            }

            sent++;
            var due = interval * sent - watch.Elapsed;
            if (due > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(due, stop);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }

        return sent;
    }

    private static HttpRequestMessage HeartbeatRequest(string service, ulong id, string token, int players) =>
        new(HttpMethod.Post, $"{service}/rooms/{id.ToString(CultureInfo.InvariantCulture)}/heartbeat")
        {
            Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) },
            Content = JsonContent.Create(new { currentSize = players }),
        };

    private static double Percentile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}
