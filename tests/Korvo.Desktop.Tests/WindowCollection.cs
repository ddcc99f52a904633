namespace Korvo.Desktop.Tests;

/// <summary>Window tests share one display and raylib's global state: never run them in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
