/*
 * Says whether a sent message must find a receiver.
 */
namespace Korvo.Engine.Core;

public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
