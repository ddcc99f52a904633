/*
 * Guards the layering by reading the references recorded in the built engine and game assemblies
 * and failing when a forbidden name is among them. Only direct references are seen, not those
 * reached through another assembly.
 */
using System;
using System.Linq;
using System.Reflection;

namespace Korvo.Content.Tests;

/// <summary>The arrows of the design point one way: the engine knows no game, the game no device library.</summary>
public class LayeringTests
{
    private static string[] ReferencesOf(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(a => a.Name ?? string.Empty).ToArray();

    [Theory]
    [InlineData(typeof(Korvo.Engine.Core.World), new[] { "Korvo.Game", "Korvo.Content", "Korvo.Engine.Raylib", "Raylib-cs", "Korvo.Desktop" })]
    [InlineData(typeof(Korvo.Game.Core.GameManager), new[] { "Korvo.Content", "Korvo.Engine.Raylib", "Raylib-cs", "Korvo.Desktop", "LiteNetLib", "Jitter2", "Microsoft.Data.Sqlite" })]
    public void AssemblyDoesNotReferenceLayersAboveOrBeside(Type sample, string[] forbidden)
    {
        // The sample type serves only to locate its assembly; names are then compared whole and
        // case-sensitively.
        string[] references = ReferencesOf(sample.Assembly);
        foreach (string name in forbidden)
        {
            Assert.DoesNotContain(name, references, StringComparer.Ordinal);
        }
    }
}
