namespace ChromaRoll.Bench;

/// <summary>The machine's load averages, printed beside every figure: the machine is shared.</summary>
internal static class MachineLoad
{
    public static string Describe()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
