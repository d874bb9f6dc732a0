/*
 * Gives static access to the running application. Folders, focus, the playing flag and the quit
 * request live in World.Current.App, so they follow whichever world is current. The settable frame
 * rate, background, version, identifier and product name are plain static properties, so their
 * values outlast a change of world. Platform and language are worked out again on each read, from
 * the operating system and the current UI culture.
 */
using System.Globalization;

namespace Platform;

/// <summary>The running application: its folders, platform, language, focus and quitting.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on each access rather than cached, so the folders stay those of the current world.
    /// </summary>
    private static ApplicationPaths s_paths => World.Current.App.Paths;

    public static string persistentDataPath => s_paths.PersistentDataPath;

    public static string streamingAssetsPath => s_paths.StreamingAssetsPath;

    /// <summary>The installed package path.</summary>
    public static string dataPath => s_paths.DataPath;

    /// <summary>
    /// Only builds the path; nothing here creates the folder, so code that writes there must make
    /// sure it exists.
    /// </summary>
    public static string temporaryCachePath => Path.Combine(Path.GetTempPath(), "Quellar");

    /// <summary>The main expansion file, or null when there is none.</summary>
    public static string? expansionFilePath => s_paths.ExpansionFilePath;

    /// <summary>
    /// The checks run in order, and a system that matches none of them is reported as LinuxPlayer.
    /// </summary>
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isEditor => false;

    /// <summary>Whether the game is running (true in every run); tests set it false to act as the scene editor, for the current run only.</summary>
    public static bool isPlaying
    {
        get => World.Current.App.IsPlaying;
        set => World.Current.App.IsPlaying = value;
    }

    public static bool isFocused => World.Current.App.IsFocused;

    public static bool runInBackground { get; set; } = true;

    public static int targetFrameRate { get; set; } = 60;

    public static string version { get; set; } = "1.0";

    public static string identifier { get; set; } = "com.quellar.game";

    public static string productName { get; set; } = "Quellar";

    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Raised on the main thread for every engine log line: message, stack trace, type.</summary>
    public static event Action<string, string, LogType>? logMessageReceived
    {
        add => EngineLog.MessageReceived += value;
        remove => EngineLog.MessageReceived -= value;
    }

    /// <summary>Ends the frame loop after the current frame.</summary>
    public static void Quit() => World.Current.App.QuitRequested = true;

    /// <summary>
    /// Maps a culture in three steps: the nameless culture, then Chinese by script or region, then
    /// the rest by language code alone.
    /// </summary>
    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        // The invariant culture has an empty name and counts as English.
        if (name.Length == 0)
            return SystemLanguage.English;
        // Chinese must be settled before the table, because its two-letter code does not tell the
        // scripts apart and the table has no entry for it.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The script tag can stand mid-name, as in "zh-Hant-TW", so it is searched for, while
            // a region comes last. "zh-TW" matches by its ending and "zh-Hant" by its script;
            // "zh-CN" and plain "zh" match neither and become simplified.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }

            return SystemLanguage.ChineseSimplified;
        }
#pragma warning disable IDE0055 // A table of languages, three to a line.
        // The code leaves out the region, so "pt-BR" and "pt-PT" both give Portuguese. A language
        // missing from the table gives Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian, "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian, "ru" => SystemLanguage.Russian,
            "hr" or "sr" or "bs" => SystemLanguage.SerboCroatian, "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish, "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish, "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi, "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
#pragma warning restore IDE0055
    }
}
