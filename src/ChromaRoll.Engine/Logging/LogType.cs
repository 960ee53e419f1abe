namespace ChromaRoll.Engine.Logging;

/// <summary>Log levels; the numbering is relied on by level filters (lower is more serious).</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
