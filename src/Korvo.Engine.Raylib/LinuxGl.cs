using System;
using System.Runtime.InteropServices;

namespace Korvo.Engine.Raylib;

/// <summary>The one OpenGL call raylib does not pass on: the renderer's name, from the library GLFW loaded.</summary>
internal static partial class LinuxGl
{
    [LibraryImport("libGL.so.1")]
    internal static partial IntPtr glGetString(uint name);
}
