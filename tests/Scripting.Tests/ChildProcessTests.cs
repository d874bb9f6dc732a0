/*
 * Runs Lua chunks in a separate script host process, so that a crash shows up as an exit code and
 * not as the end of the test run. Run passes the data folder and the chunk and returns the exit
 * code with both output streams. Code 0 means the chunk ran and 3 that a Lua error reached the
 * host. Runs within one test share the data folder, so a second child can read what the first one
 * saved.
 */
using System.Diagnostics;
using Quellar.Testing;

namespace Scripting.Tests;

/// <summary>Chunks that once ended the process, each run in a child host whose exit is checked.</summary>
public sealed class ChildProcessTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests apart. The folder is not created here, hence the existence check
    /// in Dispose.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quellar-child-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
            Directory.Delete(_dataDir, true);
    }

    private (int Code, string Out, string Err) Run(string chunk)
    {
        var start = new ProcessStartInfo(ChildProcess.DotnetHost);
        // The host reads its arguments by position, folder first and chunk second. ArgumentList
        // keeps a chunk with spaces and quotes in one piece.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Scripting.ScriptHost.dll"));
        start.ArgumentList.Add(_dataDir);
        start.ArgumentList.Add(chunk);
        return ChildProcess.Run(start, TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void A_script_disposing_the_state_it_runs_in_gets_a_lua_error()
    {
        var (code, output, err) = Run("state:Dispose()");

        Assert.True(code == 3, $"exit {code}\n{output}\n{err}");
        Assert.Contains("cannot be disposed while it runs a call", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_listener_the_host_calls_cannot_dispose_the_state_either()
    {
        // Here the exit code is 0, not 3: the error raised in the listener is reported on the
        // error stream, Invoke returns and the chunk goes on to its last line.
        var (code, output, err) = Run("""
            local e = Platform.UI.UIEvent()
            e:AddListener(function() state:Dispose() end)
            e:Invoke()
            return 'after'
            """);

        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        Assert.Contains("result: after", output, StringComparison.Ordinal);
        Assert.Contains("cannot be disposed while it runs a call", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The metamethod is called by hand with a number, nil and a non-text key. True has a capital
    /// because the host prints a .NET bool.
    /// </summary>
    [Theory]
    [InlineData("return getmetatable(Platform).__index(5, 'GameObject') ~= nil", "result: True")]
    [InlineData("return getmetatable(Platform).__index(nil, 'Nothing') == nil", "result: True")]
    [InlineData("return getmetatable(Platform).__index(Platform, 7) == nil", "result: True")]
    public void A_namespace_lookup_with_a_foreign_self_answers_without_writing_through_it(string chunk, string expected)
    {
        var (code, output, err) = Run(chunk);

        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_storing_a_float_of_nan_ends_with_every_preference_saved()
    {
        // 0/0 gives NaN and 1/0 infinity. JSON has no number literals for them, so they are
        // expected as quoted texts, and 'keep', set last, must be saved as well.
        var (code, output, err) = Run("Platform.PlayerPrefs.SetFloat('v', 0/0) Platform.PlayerPrefs.SetFloat('w', 1/0) Platform.PlayerPrefs.SetInt('keep', 7)");

        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        var saved = File.ReadAllText(Path.Combine(_dataDir, "prefs.json"));
        Assert.Contains("\"NaN\"", saved, StringComparison.Ordinal);
        Assert.Contains("\"Infinity\"", saved, StringComparison.Ordinal);
        Assert.Contains("\"keep\"", saved, StringComparison.Ordinal);
        (code, output, err) = Run("return Platform.PlayerPrefs.GetInt('keep', 0), tostring(Platform.PlayerPrefs.GetFloat('v', 1)), tostring(Platform.PlayerPrefs.GetFloat('w', 1))");
        Assert.True(code == 0, $"exit {code}\n{output}\n{err}");
        // The fallbacks 0 and 1 differ from the saved values, so a lost preference would show. The
        // sign printed for NaN varies by platform and is removed.
        Assert.Equal(["result: 7", "result: nan", "result: inf"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Replace("-nan", "nan", StringComparison.Ordinal)));
    }
}
