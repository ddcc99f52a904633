namespace Korvo.Engine.Core;

/// <summary>Resumes after every LateUpdate of this frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}
