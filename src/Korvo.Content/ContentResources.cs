/*
 * Scans the assembly's manifest for embedded localisation XML and registers a delegate for each
 * table in the world's TextResources, so that a table's text is read when its delegate runs and
 * not during registration.
 */
using System;
using System.IO;
using System.Reflection;
using Korvo.Engine.Core;

namespace Korvo.Content;

/// <summary>Registers the text resources shipped inside this assembly (the localisation tables) by path.</summary>
public static class ContentResources
{
    private const string LocalisationPrefix = "Korvo.Content.Localisation.";

    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Assembly assembly = typeof(ContentResources).Assembly;
        TextResources resources = world.Services.GetOrCreate(static () => new TextResources());
        foreach (string name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(LocalisationPrefix, StringComparison.Ordinal) || !name.EndsWith(".xml", StringComparison.Ordinal))
            {
                continue;
            }
            // Cuts off prefix and extension, so "Korvo.Content.Localisation.en.xml" is registered
            // as "Localisation/en".
            string language = name[LocalisationPrefix.Length..^".xml".Length];
            string resourceName = name;
            resources.Register("Localisation/" + language, () => Read(assembly, resourceName));
        }
    }

    private static string? Read(Assembly assembly, string resourceName)
    {
        using Stream? stream = assembly.GetManifestResourceStream(resourceName);
        // A name the manifest can't resolve comes back as null, not as an exception, so callers of
        // the delegate must handle null.
        if (stream is null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
