using System.Globalization;

namespace Korvo.PrefsWriter;

/// <summary>The keys and values the writer stores, shared with the test that checks them.</summary>
public static class PrefsWriterKeys
{
    public static string TextKey(int i) => "text_" + i.ToString(CultureInfo.InvariantCulture);

    public static string IntKey(int i) => "int_" + i.ToString(CultureInfo.InvariantCulture);

    // Long enough that the stream spans many pages and a kill can land inside a write.
    public static string TextValue(int i) => new string((char)('a' + (i % 26)), 200 + (i % 300)) + "|" + i;
}
