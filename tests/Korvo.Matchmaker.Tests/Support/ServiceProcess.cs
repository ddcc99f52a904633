/*
 * Starts the room service as a child process and lets tests read what it prints. StartAsync
 * launches it on port 0, so the system picks the port, and learns the address only from the
 * console line that announces it. The output callbacks keep filling the shared line queue after
 * that, and the counting methods search copies of it. Callers must dispose the instance to end the
 * child.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;

namespace Korvo.Matchmaker.Tests.Support;

/// <summary>
/// The room service as its own process (<c>dotnet Korvo.Matchmaker.dll</c>), on 127.0.0.1 at a free port, with
/// its console output kept. Several of them pointed at one Redis behave like a fleet behind a balancer.
/// </summary>
public sealed class ServiceProcess : IAsyncDisposable
{
    private const string Listening = "Now listening on: ";

    private readonly Process _process;
    /// <summary>
    /// Concurrent because the stdout and stderr callbacks may enqueue while a test thread is
    /// copying the lines.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    private ServiceProcess(Process process) => _process = process;

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Everything the process has written so far, one entry per line.</summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    /// <param name="arguments">Arguments after <c>--port 0</c>, e.g. "--redis", "127.0.0.1:6379".</param>
    public static async Task<ServiceProcess> StartAsync(params string[] arguments)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Korvo.Matchmaker.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { dll, "--port", "0" }.Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }

        // A double underscore in an environment variable stands for the ":" between configuration
        // sections. Single-line output keeps a log entry's category and message together, so one
        // text search can match both.
        start.Environment["Logging__Console__FormatterOptions__SingleLine"] = "true";
        start.Environment["Logging__LogLevel__Default"] = "Information";
        var service = new ServiceProcess(Process.Start(start)!);
        // Continuations run asynchronously so that StartAsync doesn't resume inside the output
        // callback that completes the task.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            // Null marks the end of a redirected stream, not an empty line.
            if (line is null)
            {
                return;
            }

            service._lines.Enqueue(line);
            if (line.IndexOf(Listening, StringComparison.Ordinal) is var at and >= 0)
            {
                listening.TrySetResult(line[(at + Listening.Length)..].Trim());
            }
        }

        service._process.OutputDataReceived += (_, e) => Read(e.Data);
        service._process.ErrorDataReceived += (_, e) => Read(e.Data);
        service._process.BeginOutputReadLine();
        service._process.BeginErrorReadLine();
        service._process.EnableRaisingEvents = true;
        // Ends the wait at once if the child dies early; once an address has arrived, this does
        // nothing.
        service._process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the room service exited at start"));
        try
        {
            service.BaseUrl = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            var said = string.Join(Environment.NewLine, service.Lines);
            await service.DisposeAsync();
            throw new InvalidOperationException($"the room service did not start ({e.Message}):{Environment.NewLine}{said}", e);
        }

        return service;
    }

    /// <summary>Waits (a few seconds at most) for a line containing <paramref name="text"/>; the number of such lines.</summary>
    public async Task<int> WaitForLinesAsync(string text, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        // Stops at the first match, so later matches may be uncounted; returns 0 when the limit
        // passes without one.
        while (Count(text) == 0 && watch.Elapsed < limit)
        {
            await Task.Delay(20);
        }

        return Count(text);
    }

    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }

        _process.Dispose();
    }
}
