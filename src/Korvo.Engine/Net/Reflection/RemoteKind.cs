/*
 * Sorts remote operations by kind; Target methods take a connection first.
 */
namespace Korvo.Engine.Net.Reflection;

internal enum RemoteKind
{
    Command,
    Rpc,
    Target,
}
