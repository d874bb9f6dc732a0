/*
 * Turns the command line into one run and its exit code. A usage error, the help text or a content
 * build ends it early; otherwise the backend, the loopback servers and the launch options are set
 * up in turn before the host loads the boot scene and runs its frames. The game server's address
 * and the launch options are static state, so they are set before GameStart.Open. The using locals
 * are disposed in reverse: host, web server, game server.
 */
using Platform;
using Platform.Raylib;
using Quellar.Content;
using Quellar.Views;
using VantorLib;
using VantorLib.Net;

namespace Quellar;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Quellar: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.BuildContent)
            return ContentCommand.Run(options);
        VantorLib.Net.NetTrace.RouteToEngineLog();
        var paths = ContentCommand.PrepareForRun();
        IBackend backend;
        try
        {
            // Opened before either server starts, so an unsupported platform returns 1 with no
            // server to dispose.
            backend = CreateBackend(options);
        }
        catch (PlatformNotSupportedException e)
        {
            Console.Error.WriteLine("Quellar: " + e.Message);
            return 1;
        }
        using var server = LocalGameServer.Start(options.Server);
        // The web folder sits beside the data file. Without paths, Start gets null and returns
        // null, which using accepts.
        using var web = LocalWebServer.Start(paths is null ? null : Path.Combine(Path.GetDirectoryName(paths.DataPath)!, ContentBuilder.WebFolder));
        LocalGameServer.ServeServiceList(server, web);
        LaunchOptions.SetLobby(options.Lobby);
        // Runs after the lobby option is stored, so a battle overrides it, and before the scene
        // loads, so loading already draws from the seed.
        if (options.Battle is not null)
        {
            // The battle screen is a panel of the lobby; a fixed seed makes its particles the same at every run.
            LaunchOptions.SetLobby("Battle");
            LaunchOptions.SetBattle(options.Battle);
            RandomSource.InitState(LaunchOptions.BattleSeed);
        }
        using var host = GameStart.Open(backend, new GameHostOptions { Paths = paths }, viewPackages: true);
        host.Run(options.Frames);
        if (options.Screenshot is { } file)
        {
            if (!backend.Window.SaveScreenshot(file, out var reason))
            {
                Console.Error.WriteLine("Quellar: screenshot failed: " + reason);
                return 1;
            }
            Console.WriteLine("Screenshot saved to " + Path.GetFullPath(file));
        }
        return 0;
    }

    /// <summary>The sample's view package, for every session, and its classes for the scripts.</summary>
    internal static void RegisterViewPackages()
    {
        // Cleared first, so a second host opened in the same process does not add to the earlier
        // registrations.
        GameViewPackages.Clear();
        GameViewPackages.Register(new QuellarViews());
        LuaRoot.LuaEnv.RegisterAssembly(typeof(Player).Assembly);
    }

    // The one place that picks the backend; the headless one always steps its clock a frame's time per frame.
    private static IBackend CreateBackend(CommandLine options) =>
        options.Headless
            ? new HeadlessBackend(FixedFrameStep)
            : RaylibBackend.Open("Quellar", options.WindowWidth, options.WindowHeight, options.FixedStep ? FixedFrameStep : null);

    private const double FixedFrameStep = 1.0 / 60.0;
}
