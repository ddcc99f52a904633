/*
 * Process exit codes that Program and GameHost return to the calling shell.
 */
namespace Korvo.Desktop;

internal static class ExitCodes
{
    public const int Ok = 0;
    public const int NoDisplay = 1;
    public const int BadArguments = 2;
    public const int ScreenshotFailed = 3;
    public const int Failed = 4;
}
