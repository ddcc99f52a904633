using System.Globalization;

namespace Korvo.Bench;

/// <summary>One printed result line: "name: value unit".</summary>
public readonly record struct Figure(string Name, double Value, string Unit)
{
    public override string ToString() => $"{Name}: {Value.ToString("0.###", CultureInfo.InvariantCulture)} {Unit}";
}
