/*
 * Starts a separate writer process, kills it in the middle of its work and checks that each write
 * it reported is in the store afterwards. The writer prints a line per finished write, and the
 * test follows the highest number seen, both before and after the kill. It then reopens the same
 * profile and reads the values back through the key helpers shared with the writer.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Korvo.Engine.Storage;
using Korvo.PrefsWriter;

namespace Korvo.Engine.Tests.Storage;

public sealed class KilledWriterTests : IDisposable
{
    private readonly TempProfile profile = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryWriteThatReturnedSurvivesAKilledProcess(bool together)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Korvo.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer program should be built next to the tests: " + writer);
        ProcessStartInfo start = new(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(profile.Location.Directory);
        start.ArgumentList.Add("100000");
        if (together)
        {
            start.ArgumentList.Add("together");
        }
        StringBuilder errors = new();

        int lastReported = -1;
        using (Process child = Process.Start(start)!)
        {
            // A writer that hangs is killed too, which ends the reads below.
            using CancellationTokenSource guard = new(TimeSpan.FromSeconds(60));
            using CancellationTokenRegistration stop = guard.Token.Register(() => child.Kill(entireProcessTree: true));
            child.ErrorDataReceived += (_, e) =>
            {
                // The event is raised on another thread while the test reads standard output, and
                // StringBuilder is not thread-safe.
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            };
            // Draining the error stream in the background keeps the child from blocking on a full
            // pipe.
            child.BeginErrorReadLine();

            // Kill while the writer is in full flow, not between runs.
            while (lastReported < 150)
            {
                // ReadLine gives null once the child's output has closed, here meaning that it
                // ended before write 150 was reported.
                string? line = child.StandardOutput.ReadLine();
                Assert.True(line is not null, "the writer stopped early: " + errors);
                lastReported = Reported(line, lastReported);
            }

            child.Kill(entireProcessTree: true);

            // Lines still in the pipe were printed after their writes returned.
            string? rest;
            while ((rest = child.StandardOutput.ReadLine()) is not null)
            {
                lastReported = Reported(rest, lastReported);
            }

            child.WaitForExit();
            // Without this check, a kill by the 60-second guard could pass for the intended one.
            Assert.False(guard.IsCancellationRequested, "the writer hung");
        }

        using SqlitePreferenceStore reopened = profile.Open();
        // The bound is inclusive because a number is printed only after its write returned. Later
        // writes may or may not have been kept, so they are not checked here.
        for (int i = 0; i <= lastReported; i++)
        {
            Assert.Equal(PrefsWriterKeys.TextValue(i), reopened.GetString(PrefsWriterKeys.TextKey(i)));
            Assert.Equal(i, reopened.GetInt(PrefsWriterKeys.IntKey(i), -1));
        }

        // Written together, the pair the kill interrupted is all there or not at all.
        if (together)
        {
            int next = lastReported + 1;
            Assert.Equal(reopened.HasKey(PrefsWriterKeys.TextKey(next)), reopened.HasKey(PrefsWriterKeys.IntKey(next)));
        }
    }

    public void Dispose() => profile.Dispose();

    /// <summary>
    /// "wrote 151" gives 151; a line without the prefix leaves the last number unchanged.
    /// </summary>
    private static int Reported(string line, int last) =>
        line.StartsWith("wrote ", StringComparison.Ordinal)
            ? int.Parse(line.AsSpan("wrote ".Length), CultureInfo.InvariantCulture)
            : last;

    // The host running these tests, so the child uses the same runtime.
    private static string DotnetHost()
    {
        // The tests may run under an executable other than dotnet, which could not start the
        // writer's dll. Then the DOTNET_HOST_PATH variable is used, and failing that, whichever
        // dotnet the search path finds.
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
