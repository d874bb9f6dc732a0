/*
 * Covers the way of a log line from Debug to its readers: the logMessageReceived hook, the
 * EngineLog.Written event and the log file. Hook calls for another thread's lines wait until the
 * main thread runs a frame, or until DeliverPending is called. The tests attach their handlers or
 * open the file first, and undo that in a finally block so that a failed check leaves nothing
 * attached.
 */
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
            // The worker has ended, so both lines are logged by now; an empty list shows that the
            // hook was not called on the worker's thread.
            Assert.Empty(seen);
            Host.RunFrame();
            Assert.Equal([("from worker", LogType.Log, mainThread), ("bad thing", LogType.Error, mainThread)], seen);
        }
        finally
        {
            Application.logMessageReceived -= Hook;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hook_that_fails_or_logs_gets_one_call_per_line_and_its_own_lines_are_written_once(bool fails)
    {
        var calls = new List<string>();
        var written = new List<string>();
        void Hook(string message, string stack, LogType type)
        {
            calls.Add(message);
            // A line logged from inside the hook must not come back to the hook, or each delivery
            // would create the next.
            Debug.Log("hook saw " + message);
            if (fails)
                throw new InvalidOperationException("hook broke");
        }
        void Written(LogEntry entry) => written.Add(entry.Message);
        Application.logMessageReceived += Hook;
        EngineLog.Written += Written;
        try
        {
            Debug.Log("one");
            Debug.Log("two");
            // Delivered off this thread under a time limit: a delivery that feeds itself never ends.
            var delivery = new Thread(EngineLog.DeliverPending) { IsBackground = true };
            delivery.Start();
            Assert.True(delivery.Join(TimeSpan.FromSeconds(20)), "the delivery did not end");
            // Two more frames give any line still pending its chance to reach the hook a second
            // time.
            Host.RunFrame();
            Host.RunFrame();

            Assert.Equal(["one", "two"], calls);
            // Each of the two lines makes the hook throw once, so two reports are written, and the
            // reports themselves are not handed to the hook.
            Assert.Equal(fails ? 2 : 0, written.Count(m => m.Contains("hook broke", StringComparison.Ordinal)));
            Assert.Equal(1, written.Count(m => m == "hook saw one"));
        }
        finally
        {
            Application.logMessageReceived -= Hook;
            EngineLog.Written -= Written;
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
        // Read only after CloseFile, when the engine has finished with the file.
        var text = File.ReadAllText(path);
        Assert.Contains("[warn] careful", text);
        Assert.Contains("System.InvalidOperationException: it broke", text);
    }
}
