namespace Korvo.Game.Save;

/// <summary>The answer to a character creation: success and the key generated for it (set even on failure).</summary>
public readonly record struct CreateResult(bool IsSuccess, string CharacterKey);
