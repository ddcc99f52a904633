/*
 * Tells MessageDispatcher.Send which objects to visit, starting from the target.
 */
namespace Korvo.Engine.Core;

internal enum MessageScope
{
    Self,
    Upwards,
    Downwards,
}
