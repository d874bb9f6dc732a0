/*
 * Checks how CommandLine.Parse turns an argument array into options or refuses it. Each test feeds
 * it words as a shell would split them, then reads the returned object: null means refused, with
 * the reason in the out string, and otherwise that string is empty. Nothing is started or opened,
 * so the tests share no state and can run in any order.
 */
namespace Quellar.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read()
    {
        var o = CommandLine.Parse(["--frames", "30", "--screenshot", "out.png", "--size", "320x568", "--fixed-step"], out var error);
        Assert.NotNull(o);
        Assert.Equal(string.Empty, error);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal((320, 568), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.FixedStep);
        Assert.False(o.Headless);
        // The same parse without the switch, so a FixedStep that was simply stuck on true would be
        // caught.
        Assert.False(CommandLine.Parse(["--frames", "30"], out _)!.FixedStep);
    }

    /// <summary>
    /// The brackets of an IPv6 address only keep its colons apart from the port: "[::1]:65535"
    /// gives the address ::1 and port 65535. Ports 1 and 65535 are the two ends of the accepted
    /// range.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9000", "127.0.0.1", 9000)]
    [InlineData("10.1.2.3:1", "10.1.2.3", 1)]
    [InlineData("[::1]:65535", "::1", 65535)]
    public void A_server_is_a_numeric_address_and_port(string arg, string address, int port)
    {
        var o = CommandLine.Parse(["--server", arg], out _);
        Assert.NotNull(o);
        Assert.Equal(System.Net.IPAddress.Parse(address), o.Server!.Address);
        Assert.Equal(port, o.Server.Port);
        Assert.Null(CommandLine.Parse([], out _)!.Server);
    }

    /// <summary>
    /// Null means the option was absent, and an empty string means it was given without a panel. In
    /// "--lobby --frames 5" the next word is itself an option, so it is not taken as the panel
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--lobby", "")]
    [InlineData("--lobby Settings", "Settings")]
    [InlineData("--lobby --frames 5", "")]
    [InlineData("--frames 5 --lobby SettingsDialog", "SettingsDialog")]
    [InlineData("--frames 5", null)]
    public void The_lobby_opens_at_start_by_itself_or_with_a_panel(string args, string? lobby)
    {
        var o = CommandLine.Parse(args.Split(' '), out var error);
        // Asserted this way rather than with NotNull so that a failure prints the parser's reason.
        Assert.True(o is not null, error);
        Assert.Equal(lobby, o.Lobby);
        Assert.Contains("--lobby [PANEL]", CommandLine.Usage);
    }

    [Theory]
    [InlineData("--battle", "")]
    [InlineData("--battle duel --frames 5", "duel")]
    [InlineData("--battle --frames 5", "")]
    [InlineData("--frames 5", null)]
    public void The_battle_opens_at_start_with_an_optional_word(string args, string? battle)
    {
        var o = CommandLine.Parse(args.Split(' '), out var error);
        Assert.True(o is not null, error);
        Assert.Equal(battle, o.Battle);
        Assert.Contains("--battle [WORD]", CommandLine.Usage);
        // The battle belongs to a game run, so the build command refuses it.
        Assert.Null(CommandLine.Parse(["build-content", "--battle"], out _));
    }

    [Fact]
    public void Build_content_is_a_command_with_its_own_folders()
    {
        var o = CommandLine.Parse(["build-content", "--content", "c", "--out", "o"], out _);
        Assert.NotNull(o);
        Assert.True(o.BuildContent);
        Assert.Equal(("c", "o"), (o.ContentDir, o.OutputDir));
        Assert.False(CommandLine.Parse(["--headless"], out _)!.BuildContent);
    }

    /// <summary>
    /// The cases cover a command that is not first, options of the other mode, missing values,
    /// numbers that are zero, negative or not numeric, a host name in place of an address, ports 0
    /// and 70000, the wildcard address, an unknown option, and a screenshot asked of a headless
    /// run.
    /// </summary>
    [Theory]
    [InlineData("build-content --headless")]
    [InlineData("build-content --out")]
    [InlineData("--headless build-content")]
    [InlineData("--content c")]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--frames ten")]
    [InlineData("--screenshot")]
    [InlineData("--size 10x10")]
    [InlineData("--size 640")]
    [InlineData("--server")]
    [InlineData("--server localhost:9000")]
    [InlineData("--server 127.0.0.1")]
    [InlineData("--server 127.0.0.1:0")]
    [InlineData("--server 127.0.0.1:70000")]
    [InlineData("--server 0.0.0.0:9000")]
    [InlineData("build-content --server 127.0.0.1:9000")]
    [InlineData("build-content --lobby")]
    [InlineData("build-content --fixed-step")]
    [InlineData("--bogus")]
    [InlineData("--headless --screenshot a.png")]
    public void Bad_options_are_refused_with_a_reason(string line)
    {
        var o = CommandLine.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.NotEmpty(error);
    }
}
