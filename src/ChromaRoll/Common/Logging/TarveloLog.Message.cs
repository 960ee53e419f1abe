using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Common.Logging;

public sealed partial class TarveloLog
{
    /// <summary>One entry of the log history.</summary>
    public sealed record Message(LogType Type, string Condition, string StackTrace)
    {
        public override string ToString() => string.Format("[{0}] {1} : {2}", EngineLog.LevelName(Type), Condition, StackTrace);

        /// <summary>The text wrapped in a rich-text colour tag for the level.</summary>
        public string ToColoredString() => string.Format("<color={0}>{1}</color>", ColorName(Type), ToString());

        private static string ColorName(LogType type) => (int)type switch
        {
            0 => "red",
            2 => "yellow",
            4 => "red",
            _ => "gray",
        };
    }
}
