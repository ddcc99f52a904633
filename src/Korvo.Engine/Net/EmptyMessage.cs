namespace Korvo.Engine.Net;

/// <summary>A message whose type number is all it says.</summary>
public sealed class EmptyMessage : MessageBase
{
}
