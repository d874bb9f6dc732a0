using System.Diagnostics;

namespace Quellar.Testing;

/// <summary>Runs a program as a child process to its end, for tests that check its exit and what it printed.</summary>
public static class ChildProcess
{
    /// <summary>Starts <paramref name="start"/> with both outputs captured and waits at most <paramref name="limit"/>.</summary>
    /// <exception cref="TimeoutException">The child did not end in time; it has been killed with its children.</exception>
    public static (int Code, string Out, string Err) Run(ProcessStartInfo start, TimeSpan limit)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child process did not start: " + start.FileName);
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"the child process did not end within {limit.TotalSeconds:0} s");
        }
        return (child.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The dotnet host that runs this process, to start another .NET program with.</summary>
    public static string DotnetHost =>
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
