using ChromaRoll.Engine;

namespace ChromaRoll.Managers.Game;

/// <summary>The points where level analytics hook in. The desktop build has no analytics service, so they only log when asked to.</summary>
public static class AnalyticsHelper
{
    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Starts the analytics service; there is none to start on the desktop, so it only records that the game asked.</summary>
    public static void Initialize() => IsInitialized = true;

    /// <summary>Level tracking; each call takes the level count and reports it plus one, so the first level is 1.</summary>
    public static class Track
    {
        public const string c_Prefix = "[Analytics] ";

        /// <summary>When on, each tracking point writes one error-level line to the engine's log.</summary>
        public static bool LogToConsole { get; set; }

        public static void PlayerLevel(int level) => Write("Player level", level);

        public static void LevelStart(int level) => Write("Level Start", level);

        public static void LevelFail(int level) => Write("Level Fail", level);

        private static void Write(string what, int level)
        {
            if (LogToConsole)
            {
                EngineRuntime.Current.Log.LogError($"{c_Prefix}{what} {level + 1}");
            }
        }
    }
}
