/*
 * Turns the program's argument list into one record of options and holds the help text. Parse
 * reads the arguments from left to right, and each recognised option replaces the record with a
 * changed copy, so a repeated option keeps its last value. A bad argument ends parsing at once,
 * while options that exclude each other are checked after the loop, when their order no longer
 * matters. ContentCommand.Run takes the finished record and fills in the folders left null.
 */
using System.Globalization;
using System.Net;

namespace Quellar;

/// <summary>The program's options.</summary>
internal sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given; a parsed value is 1 or more.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// The default width and height are repeated in Usage as 450x800, so change them together.
    /// </summary>
    public int WindowWidth { get; init; } = 450;
    public int WindowHeight { get; init; } = 800;
    public bool Help { get; init; }

    /// <summary>The game clock moves a fixed 1/60 s per frame instead of with the real time.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The game server to log in to; none starts one on loopback.</summary>
    public IPEndPoint? Server { get; init; }

    /// <summary>Build the content instead of running the game.</summary>
    public bool BuildContent { get; init; }

    /// <summary>
    /// Null lets ContentCommand.Run use the content/ folder of the checkout.
    /// </summary>
    public string? ContentDir { get; init; }

    /// <summary>
    /// Null lets ContentCommand.Run use out/content under the checkout or, without a checkout,
    /// beside the content folder: /a/b gives /a/out/content.
    /// </summary>
    public string? OutputDir { get; init; }

    /// <summary>Open the lobby at once: the empty text for the lobby, or the name of one of its panels or dialogs; null not asked.</summary>
    public string? Lobby { get; init; }

    /// <summary>Open the battle screen at once with a fixed random seed: the word after --battle (empty when none); null not asked.</summary>
    public string? Battle { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so moving them shifts the
    /// printed text.
    /// </summary>
    public const string Usage = """
        Usage: Quellar [options]
               Quellar build-content [--content DIR] [--out DIR]
          --headless          run without a window (no drawing, no sound)
          --frames N          stop after N frames
          --screenshot FILE   save the last frame as a PNG file (needs a window; use xvfb-run without a display)
          --size WxH          window size in pixels (default 450x800)
          --fixed-step        the game clock moves 1/60 s per frame whatever the machine's speed,
                              so a run of N frames shows the same moment every time
          --server ADDR:PORT  the game server, a numeric address (127.0.0.1:9000, [::1]:9000);
                              without it the game starts its own on loopback
          --lobby [PANEL]     open the lobby at once, or one of its panels or dialogs by name (Settings)
          --battle [WORD]     open the battle screen at once, with a fixed random seed; the word
                              starts it in a state: fog, rain, paused, slow, collect, lightning
                              (paused: opened paused, blurred behind the pause panel)
          --help              show this text
        build-content turns content/ into bundles, the base pack and the package archive
        (default: the content/ folder of the checkout, written to out/content/).
        """;

    /// <summary>Parses the arguments, or gives the reason they are wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        // On success error stays empty; a null result comes with error set to one line for the
        // user.
        var result = new CommandLine();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the value after the current option by moving the loop's own index, so the loop
            // does not read that value as an option. At the end of the list it returns null and
            // leaves the index alone; the callers report that like a bad value.
            string? Next()
            {
                if (i + 1 >= args.Count)
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                // Counts only as the first argument; later it falls through to the unknown option
                // error. Being first, it has set BuildContent before --content or --out is looked
                // at.
                case "build-content" when i == 0:
                    result = result with { BuildContent = true };
                    break;
                // The condition covers both names, so without build-content either one is reported
                // as unknown.
                case "--content" or "--out" when result.BuildContent:
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = arg + " needs a folder";
                        return null;
                    }
                    result = arg == "--content" ? result with { ContentDir = dir } : result with { OutputDir = dir };
                    break;
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--lobby":
                    // The panel name is optional: a following option is not one.
                    var panel = i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : string.Empty;
                    result = result with { Lobby = panel };
                    break;
                case "--battle":
                    // Same rule as --lobby: "--battle fog" gives "fog", while "--battle
                    // --headless" gives the empty text and leaves --headless for the next round.
                    var word = i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : string.Empty;
                    result = result with { Battle = word };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--fixed-step":
                    result = result with { FixedStep = true };
                    break;
                case "--frames":
                    // NumberStyles.None allows digits only, so "+5", "-5" and "1,000" fail to
                    // parse; "0" parses and is refused by the range test. A missing value is null,
                    // which also fails.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return null;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    result = result with { Screenshot = file };
                    break;
                case "--size":
                    // "450x800" splits into two parts and passes; "450" gives one part and "1x2x3"
                    // three, and both are refused, as is a missing value. Both limits are
                    // inclusive, so 64x8192 is accepted.
                    var size = Next()?.Split('x', 'X');
                    if (size is not { Length: 2 }
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 8192 || h > 8192)
                    {
                        error = "--size needs WIDTHxHEIGHT, each from 64 to 8192";
                        return null;
                    }
                    result = result with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--server":
                    // The session takes numeric addresses only; no name is looked up.
                    if (!IPEndPoint.TryParse(Next() ?? "", out var server) || server.Port == 0
                        || server.Address.Equals(IPAddress.Any) || server.Address.Equals(IPAddress.IPv6Any))
                    {
                        error = "--server needs a numeric address and a port, like 127.0.0.1:9000";
                        return null;
                    }
                    result = result with { Server = server };
                    break;
                default:
                    error = "unknown option: " + arg;
                    return null;
            }
        }
        // Runs after the loop so that the result is the same wherever the options stand. The
        // nullable options are compared with null, so a bare --lobby, which stores the empty text,
        // is caught too.
        if (result.BuildContent && (result.Headless || result.Frames is not null || result.Screenshot is not null || result.Server is not null || result.Lobby is not null || result.Battle is not null || result.FixedStep))
        {
            error = "build-content takes only --content and --out";
            return null;
        }
        if (result.Headless && result.Screenshot is not null)
        {
            error = "--screenshot needs a window; under --headless nothing is drawn. Run without --headless under xvfb-run instead.";
            return null;
        }
        return result;
    }
}
