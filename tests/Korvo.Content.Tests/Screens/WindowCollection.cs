namespace Korvo.Content.Tests.Screens;

/// <summary>Tests drawing in a window share raylib's one global window: never run them in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
