using System.Globalization;
using System.Text.RegularExpressions;
using ChromaRoll.Engine;

namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>Version strings and the consent flag.</summary>
    public static partial class App
    {
        /// <summary>The preferences key of <see cref="GdprConsent"/>.</summary>
        public const string c_GdprConsentKey = "GDPRConsent";

        /// <summary>Kept in the preferences store: true only when the key exists and holds 1; writing stores 1 or 0.</summary>
        public static bool GdprConsent
        {
            get
            {
                var preferences = EngineRuntime.Current.Preferences;
                return preferences.HasKey(c_GdprConsentKey) && preferences.GetInt(c_GdprConsentKey) == 1;
            }

            set => EngineRuntime.Current.Preferences.SetInt(c_GdprConsentKey, value ? 1 : 0);
        }

        /// <summary>
        /// (major, minor, 0) from a version text, after deleting Latin letters and blanks:
        /// "Beta 1.2.3" gives 1.2.0. A missing minor part counts as 0.
        /// </summary>
        /// <exception cref="FormatException">The major or minor part is not a whole number.</exception>
        public static Version ParseVersion(string version)
        {
            ArgumentNullException.ThrowIfNull(version);
            var parts = LettersAndBlanks().Replace(version, string.Empty).Split('.');
            int major = ParsePart(parts[0], version);
            int minor = parts.Length > 1 ? ParsePart(parts[1], version) : 0;
            return new Version(major, minor, 0);
        }

        /// <summary>True when each of the three parts of <paramref name="appVersion"/> is at least the same part of <paramref name="neededVersion"/>.</summary>
        public static bool IsVersionPlayable(Version neededVersion, Version appVersion)
        {
            ArgumentNullException.ThrowIfNull(neededVersion);
            ArgumentNullException.ThrowIfNull(appVersion);
            return appVersion.Major >= neededVersion.Major
                && appVersion.Minor >= neededVersion.Minor
                && System.Math.Max(appVersion.Build, 0) >= System.Math.Max(neededVersion.Build, 0);
        }

        private static int ParsePart(string part, string version) =>
            int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
                ? value
                : throw new FormatException($"\"{version}\" is not a version of the form major.minor.");

        [GeneratedRegex("[A-Za-z ]")]
        private static partial Regex LettersAndBlanks();
    }
}
