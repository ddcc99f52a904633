using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using StackExchange.Redis;

namespace Korvo.Matchmaker.Tests.Support;

/// <summary>
/// A private redis-server for the test run, on 127.0.0.1 at a free port, without persistence; started on first
/// use and stopped (by its process id) within a second of the run's end. Tests share it and keep apart by key prefix.
/// </summary>
public static class RedisServer
{
    private static readonly Lazy<(Process Process, int Port, ConnectionMultiplexer Connection)> Server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_prefixes;

    /// <summary>
    /// Whether the Redis tests run here: redis-server is installed, or this is CI (which installs it, so a missing
    /// one must fail there rather than skip).
    /// </summary>
    public static bool Available => Executable() is not null || Environment.GetEnvironmentVariable("CI") == "true";

    public static string SkipReason => "redis-server is not installed (apt-get install redis-server).";

    /// <summary>"127.0.0.1:PORT".</summary>
    public static string Address => $"127.0.0.1:{Server.Value.Port}";

    public static IConnectionMultiplexer Connection => Server.Value.Connection;

    /// <summary>A key prefix no other test uses.</summary>
    public static string NewPrefix(string test) => $"test:{test}:{Environment.ProcessId}:{Interlocked.Increment(ref s_prefixes)}:";

    private static (Process, int, ConnectionMultiplexer) Start()
    {
        var executable = Executable() ?? throw new InvalidOperationException(SkipReason);
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();

            // A small watchdog shell stops the server once this process is gone, however it ends: a test host
            // killed at the end of a run runs no exit handlers.
            var watchdog = $"\"$0\" --port {port} --bind 127.0.0.1 --save '' --appendonly no & r=$!; "
                + $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $r 2>/dev/null; do sleep 1; done; kill $r 2>/dev/null";
            var start = new ProcessStartInfo("/bin/sh")
            {
                ArgumentList = { "-c", watchdog, executable },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                try
                {
                    var connection = ConnectionMultiplexer.Connect($"127.0.0.1:{port},connectTimeout=500");
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => connection.Dispose();
                    return (process, port, connection);
                }
                catch (RedisConnectionException)
                {
                    Thread.Sleep(50);
                }
            }

            Stop(process);
            if (attempt == 2)
            {
                throw new InvalidOperationException($"redis-server did not start on port {port}");
            }
        }
    }

    /// <summary>A server that never answered: the watchdog shell is ended with it.</summary>
    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? Executable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Append("/usr/bin").Append("/usr/sbin").Append("/usr/local/bin")
            .Select(d => Path.Combine(d, "redis-server"))
            .FirstOrDefault(File.Exists);
}
