using System;

namespace Korvo.Engine.UI;

/// <summary>Pointer buttons held down.</summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}
