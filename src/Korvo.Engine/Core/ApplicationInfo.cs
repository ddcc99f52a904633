/*
 * Holds the program's version, language and name, and carries the request to quit. Version and
 * language are detected once in the constructor and can be overwritten afterwards. Quit only sets
 * a flag and raises an event; ending the loop is left to whoever watches them.
 */
using System;
using System.Globalization;
using System.Reflection;

namespace Korvo.Engine.Core;

/// <summary>The program as game code sees it: version, the player's language, quitting.</summary>
public sealed class ApplicationInfo
{
    public ApplicationInfo()
    {
        version = ReadVersion();
        systemLanguage = LanguageName(CultureInfo.CurrentUICulture);
    }

    public string version { get; set; }

    /// <summary>The device language as an English name ("English", "Portuguese", …).</summary>
    public string systemLanguage { get; set; }

    public string productName { get; set; } = "Korvo";

    public bool isQuitting { get; private set; }

    /// <summary>Raised once when quitting is requested; the program's loop ends after the frame.</summary>
    public event Action? quitting;

    public void Quit()
    {
        if (isQuitting)
        {
            return;
        }
        // Set before the event, so a handler that calls Quit again returns at once and handlers
        // already see isQuitting as true.
        isQuitting = true;
        quitting?.Invoke();
    }

    private static string LanguageName(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name))
        {
            return "English";
        }
        // Region is dropped by going to the parent culture: pt-BR becomes pt, giving "Portuguese".
        // The invariant culture has an empty name and counts as English.
        CultureInfo neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        return string.IsNullOrEmpty(neutral.Name) ? "English" : StripRegion(neutral.EnglishName);
    }

    /// <summary>
    /// Cuts a trailing qualifier, so "Chinese (Simplified)" becomes "Chinese".
    /// </summary>
    private static string StripRegion(string name)
    {
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    private static string ReadVersion()
    {
        Assembly assembly = Assembly.GetEntryAssembly() ?? typeof(ApplicationInfo).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Removes build metadata: "1.4.0+abc" becomes "1.4.0".
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
