using System.Globalization;

namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>Calendar time helpers. These read a wall clock: file names and dates, never gameplay.</summary>
    public static class Time
    {
        /// <summary>Seconds from the earliest representable date to the local time now.</summary>
        /// <param name="clock">The wall clock; the system's when omitted.</param>
        public static double SecondsNow(TimeProvider? clock = null)
        {
            var now = (clock ?? TimeProvider.System).GetLocalNow().DateTime;
            return (now - DateTime.MinValue).TotalSeconds;
        }

        /// <summary>The text read as milliseconds since 1970-01-01 00:00:00 UTC.</summary>
        /// <exception cref="FormatException">The text is not a number.</exception>
        public static DateTime UnixTimestampToDateTime(string timestamp)
        {
            ArgumentNullException.ThrowIfNull(timestamp);
            double milliseconds = double.Parse(timestamp, NumberStyles.Float, CultureInfo.InvariantCulture);
            return DateTime.UnixEpoch.AddMilliseconds(milliseconds);
        }

        /// <summary>Whole milliseconds, rounded down, from 1970-01-01 00:00:00 UTC to the date taken in UTC.</summary>
        public static long ConvertDateTimeToUnixTimestamp(DateTime dateTime)
        {
            // In whole ticks: a double of milliseconds loses the sub-millisecond part at today's dates and can round up.
            long ticks = dateTime.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks;
            long milliseconds = ticks / TimeSpan.TicksPerMillisecond;
            return ticks % TimeSpan.TicksPerMillisecond < 0 ? milliseconds - 1 : milliseconds;
        }
    }
}
