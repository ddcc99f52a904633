namespace Korvo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        System.Console.WriteLine("Korvo");
        return 0;
    }
}
