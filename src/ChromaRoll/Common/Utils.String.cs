using System.Text.RegularExpressions;

namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>Text tests and random text.</summary>
    public static partial class String
    {
        private const string c_RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

        /// <summary>Whether the text holds a Cyrillic letter (ё and Ё included).</summary>
        public static bool DoesContainCyrillicSymbols(string text)
        {
            ArgumentNullException.ThrowIfNull(text);
            return CyrillicLetter().IsMatch(text);
        }

        /// <summary><paramref name="length"/> characters drawn uniformly from A-Z and 0-9.</summary>
        public static string RandomString(int length, Random? random = null)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(length);
            var source = SharedRandom.Resolve(random);
            return string.Create(length, source, static (chars, r) =>
            {
                for (int i = 0; i < chars.Length; i++)
                {
                    chars[i] = c_RandomAlphabet[r.Next(c_RandomAlphabet.Length)];
                }
            });
        }

        [GeneratedRegex("[а-яА-ЯёЁ]")]
        private static partial Regex CyrillicLetter();
    }
}
