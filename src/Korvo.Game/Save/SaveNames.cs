namespace Korvo.Game.Save;

/// <summary>
/// Character names a record can carry: "^" would shift the save text's fields, "," and "|" the lists, and "_"
/// would make the record keys (user, level, key and name joined by "_") ambiguous.
/// </summary>
public static class SaveNames
{
    public const string Forbidden = "^,_|";

    /// <summary>The message shown when a name is refused.</summary>
    public const string RefusedMessage = "A name cannot contain ^ , _ or |";

    public static bool IsAllowed(string? name) => !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(Forbidden.ToCharArray()) < 0;
}
