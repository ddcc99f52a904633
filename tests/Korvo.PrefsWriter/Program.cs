using System;
using System.Globalization;
using Korvo.Engine.Storage;
using Korvo.PrefsWriter;

// Writes keys to a profile's preference store until killed, printing "wrote N" after each write returns,
// so a test can kill it mid-stream and check that every reported write survived.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Korvo.PrefsWriter PROFILE_DIR COUNT");
    return 2;
}

using SqlitePreferenceStore store = SqlitePreferenceStore.Open(args[0]);
Console.WriteLine("open");
for (int i = 0; i < count; i++)
{
    store.SetString(PrefsWriterKeys.TextKey(i), PrefsWriterKeys.TextValue(i));
    store.SetInt(PrefsWriterKeys.IntKey(i), i);
    Console.WriteLine($"wrote {i}");
}

return 0;
