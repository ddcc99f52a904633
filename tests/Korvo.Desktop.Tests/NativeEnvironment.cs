using System.Runtime.InteropServices;

namespace Korvo.Desktop.Tests;

/// <summary>
/// Sets a variable in the process's native environment: .NET's own setter is not seen by native code such as
/// GLFW, which reads DISPLAY with getenv.
/// </summary>
internal static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        System.Environment.SetEnvironmentVariable(name, value);
        if (!System.OperatingSystem.IsWindows())
        {
            _ = setenv(name, value, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
