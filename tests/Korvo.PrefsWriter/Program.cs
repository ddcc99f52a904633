using System;
using System.Globalization;
using Korvo.Engine.Storage;
using Korvo.PrefsWriter;

// Writes keys to a profile's preference store until killed, printing "wrote N" after each write returns,
// so a test can kill it mid-stream and check that every reported write survived. With "together" each pair of
// keys is written as one (the store's WriteTogether), so a kill never leaves half a pair.
if (args.Length is < 2 or > 3 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
    || (args.Length == 3 && args[2] != "together"))
{
    Console.Error.WriteLine("usage: Korvo.PrefsWriter PROFILE_DIR COUNT [together]");
    return 2;
}

bool together = args.Length == 3;

using SqlitePreferenceStore store = SqlitePreferenceStore.Open(args[0]);
Console.WriteLine("open");
for (int i = 0; i < count; i++)
{
    void Pair()
    {
        store.SetString(PrefsWriterKeys.TextKey(i), PrefsWriterKeys.TextValue(i));
        store.SetInt(PrefsWriterKeys.IntKey(i), i);
    }

    if (together)
    {
        store.WriteTogether(Pair);
    }
    else
    {
        Pair();
    }

    Console.WriteLine($"wrote {i}");
}

return 0;
