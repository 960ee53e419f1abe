namespace ChromaRoll.Application;

/// <summary>
/// The texts' language from the system's locale: the first set of LC_ALL, LC_MESSAGES and LANG
/// (the order the C library reads them in); Russian for a "ru" locale, English otherwise.
/// </summary>
public static class SystemLanguage
{
    public const string c_English = "English";
    public const string c_Russian = "Russian";

    private static readonly string[] s_variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The language for the current process's environment.</summary>
    public static string FromEnvironment() => Choose(Environment.GetEnvironmentVariable);

    /// <summary>The language for the locale variables that <paramref name="variable"/> reads.</summary>
    public static string Choose(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in s_variables)
        {
            if (variable(name) is { Length: > 0 } locale)
            {
                return FromLocale(locale);
            }
        }

        return c_English;
    }

    /// <summary>"ru", "ru_RU.UTF-8", "ru_UA@..." give Russian; anything else, "C" and "POSIX" included, English.</summary>
    public static string FromLocale(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var language = locale.AsSpan();
        int end = language.IndexOfAny("_.@-");
        if (end >= 0)
        {
            language = language[..end];
        }

        return language.Equals("ru", StringComparison.OrdinalIgnoreCase) ? c_Russian : c_English;
    }
}
