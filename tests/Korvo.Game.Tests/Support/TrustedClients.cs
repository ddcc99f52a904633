using System;
using System.Runtime.CompilerServices;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// The rigs of this project set up a client's state in place (items put straight into a client's inventory,
/// characters moved by hand), so the server here trusts its clients' commands. The server's checks of a hostile
/// client are tested on the shipped content, in Korvo.Content.Tests.
/// </summary>
internal static class TrustedClients
{
    [ModuleInitializer]
    internal static void TrustRemoteCommands() => AppContext.SetSwitch("Korvo.Net.TrustRemoteCommands", true);
}
