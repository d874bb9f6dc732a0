namespace VantorLib;

/// <summary>What the program asks the scripts to open at start, for screenshots and tests; set before the scripts start.</summary>
/// <remarks>Main thread only once the scripts run. Nothing here is stored.</remarks>
public static class LaunchOptions
{
    /// <summary>Open the lobby at once: null not asked, the empty text the lobby itself, else the name of one of its panels or dialogs.</summary>
    public static string? lobby { get; private set; }

    public static void SetLobby(string? panel) => lobby = panel;

    /// <summary>The random seed of a battle opened at start.</summary>
    public const int BattleSeed = 29;

    /// <summary>Open the battle screen at once: null not asked, else the word that followed the request (empty when none).</summary>
    public static string? battle { get; private set; }

    public static void SetBattle(string? word) => battle = word;

    static LaunchOptions() => HostReset.Register(Clear);

    /// <summary>Forgets every request (the scripts then start at the title screen).</summary>
    public static void Clear()
    {
        lobby = null;
        battle = null;
    }
}
