/*
 * Gives the three possible outcomes of a dispatch, with Handled as the default value.
 */
namespace Korvo.Engine.Net;

internal enum DispatchResult
{
    Handled,
    Dropped,
    Malformed,
}
