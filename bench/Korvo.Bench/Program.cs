namespace Korvo.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        System.Console.WriteLine("no benchmarks yet");
        return 0;
    }
}
