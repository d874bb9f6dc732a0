using Platform;

namespace Platform.Tests.Log;

public sealed class EngineLogTests : EngineTestBase
{
    [Fact]
    public void Lines_from_a_worker_thread_reach_the_hook_on_the_main_thread_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string Message, LogType Type, int Thread)>();
        void Hook(string message, string stack, LogType type) => seen.Add((message, type, Environment.CurrentManagedThreadId));
        Application.logMessageReceived += Hook;
        try
        {
            var worker = new Thread(() =>
            {
                Debug.Log("from worker");
                Debug.LogError("bad thing");
            });
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
            Assert.Empty(seen);
            Host.RunFrame();
            Assert.Equal([("from worker", LogType.Log, mainThread), ("bad thing", LogType.Error, mainThread)], seen);
        }
        finally
        {
            Application.logMessageReceived -= Hook;
        }
    }

    [Fact]
    public void Log_file_gets_every_line_and_exceptions_carry_their_stack()
    {
        var path = Path.Combine(DataDir, "logs", "engine.log");
        EngineLog.OpenFile(path);
        try
        {
            Debug.LogWarning("careful");
            Debug.LogException(new InvalidOperationException("it broke"));
        }
        finally
        {
            EngineLog.CloseFile();
        }
        var text = File.ReadAllText(path);
        Assert.Contains("[warn] careful", text);
        Assert.Contains("System.InvalidOperationException: it broke", text);
    }
}
