using System;
using System.Globalization;
using System.IO;
using System.Linq;

namespace Korvo.Bench.Server;

/// <summary>The process's own resident memory as the kernel counts it.</summary>
public static class ProcessMemory
{
    /// <summary>The peak resident set so far (VmHWM), in MB; the current working set where /proc is missing.</summary>
    public static double PeakResidentMb()
    {
        const string status = "/proc/self/status";
        if (File.Exists(status))
        {
            string? line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            if (line != null)
            {
                string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return Environment.WorkingSet / (1024.0 * 1024.0);
    }
}
