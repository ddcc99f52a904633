using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading.Tasks;

namespace Korvo.Desktop.Tests;

/// <summary>Runs the built program as its own process and captures what it says.</summary>
internal sealed record ProgramRun(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>Runs Korvo with <paramref name="args"/>; unless they name a --profile, a fresh one is used so tests never touch the user's.</summary>
    public static ProgramRun Start(IEnumerable<string> args, string? display, int timeoutSeconds = 120)
    {
        var list = new List<string>(args);
        string? ownProfile = null;
        if (!list.Contains("--profile"))
        {
            ownProfile = FreshProfile();
            list.Add("--profile");
            list.Add(ownProfile);
        }

        try
        {
            return Run(list, display, timeoutSeconds);
        }
        finally
        {
            if (ownProfile is not null)
            {
                System.IO.Directory.Delete(ownProfile, recursive: true);
            }
        }
    }

    private static ProgramRun Run(List<string> args, string? display, int timeoutSeconds)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepoPaths.Root,
        };
        info.ArgumentList.Add(RepoPaths.Program);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Korvo {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }

        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The name of the character a fresh profile holds, so the menu opens at home rather than asking for one.</summary>
    public const string CharacterName = "Survivor";

    /// <summary>That character's key.</summary>
    public const string CharacterKey = "5F9A3C21-1C9C380-2A4F1B7";

    /// <summary>A new profile folder; unless <paramref name="withCharacter"/> is false it holds one saved character.</summary>
    public static string FreshProfile(bool withCharacter = true)
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvo-test-profile-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(dir);
        if (withCharacter)
        {
            using var store = Korvo.Engine.Storage.SqlitePreferenceStore.Open(dir);
            store.SetString(Korvo.Game.Save.PlayerSave.CharactersKey, "," + CharacterKey);
            store.SetString(Korvo.Game.Save.PlayerSave.CharacterPrefix + CharacterKey, CharacterName);
            store.SetInt(Korvo.Game.Save.PlayerSave.CharacterIndexPrefix + CharacterKey, 0);
        }

        return dir;
    }

    /// <summary>A UDP port nothing on this machine holds now, as text for a command line.</summary>
    public static string FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
