using System;
using System.Runtime.InteropServices;

namespace Korvo.Engine.Raylib;

/// <summary>As <see cref="LinuxGl"/>, from Windows' OpenGL library.</summary>
internal static partial class WindowsGl
{
    [LibraryImport("opengl32.dll")]
    internal static partial IntPtr glGetString(uint name);
}
