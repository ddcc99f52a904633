using Korvo.Matchmaker;

try
{
    var app = MatchmakerApp.Create(args);
    app.Run();
    return 0;
}
catch (MatchmakerConfigurationException e)
{
    Console.Error.WriteLine($"Korvo.Matchmaker: {e.Message}");
    return 2;
}
catch (IOException e)
{
    // Kestrel reports an address already in use this way.
    Console.Error.WriteLine($"Korvo.Matchmaker: cannot listen: {e.Message}");
    return 1;
}
