namespace Engine;

/// <summary>The languages the game tells apart; the rest are <see cref="Other"/>.</summary>
public enum SystemLanguage { English, Japanese, Other }

/// <summary>The desktop's language, as POSIX programs read it.</summary>
public static class SystemLanguages
{
    public static SystemLanguage FromEnvironment() =>
        FromLocale(Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));

    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set decides ("ja_JP.UTF-8" is Japanese); none set, or the
    /// plain "C"/"POSIX" locale, is English.
    /// </summary>
    public static SystemLanguage FromLocale(string? lcAll, string? lcMessages, string? lang)
    {
        var locale = new[] { lcAll, lcMessages, lang }.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v))?.Trim() ?? "";
        var language = locale.Split('_', '.', '@', '-')[0].ToLowerInvariant();
        return language switch
        {
            "" or "c" or "posix" or "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            _ => SystemLanguage.Other,
        };
    }
}
