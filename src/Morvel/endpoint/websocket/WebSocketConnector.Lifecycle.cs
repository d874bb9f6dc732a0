using morvel.util;

namespace morvel.endpoint;

public sealed partial class WebSocketConnector
{
    // Records the first failure and closes; a failure after the close, or after the first one, is only traced.
    private void Fail(Exception e)
    {
        lock (_lock)
        {
            if (readyState != ReadyState.CLOSED && firstException is null)
            {
                firstException = e;
                Shut(CloseStatus.PASSIVE_CLOSE);
                return;
            }
        }
        if (Trace.isDebugEnabled())
            Trace.debug("WebSocketConnector: after close", e);
    }

    // Enters CLOSED once. Any close but an active one reports by the state it left.
    private void Shut(CloseStatus how)
    {
        string text;
        lock (_lock)
        {
            if (readyState == ReadyState.CLOSED)
                return;
            var left = readyState;
            readyState = ReadyState.CLOSED;
            var status = how == CloseStatus.ACTIVE_CLOSE ? how
                : left == ReadyState.CONNECTING ? CloseStatus.CONNECTION_FAIL
                : CloseStatus.PASSIVE_CLOSE;
            text = status + " " + (firstException is null ? "" : TextOf(firstException) + " ") + reportError;
            tcpclient.Dispose();
        }
        executor(() =>
        {
            ITimer? t;
            lock (_lock)
                t = timer;
            t?.Dispose();
            try
            {
                handle.action(2, text);
            }
            catch (Exception e)
            {
                // Closed already: nothing is left to end.
                Trace.error("WebSocketConnector: close event", e);
            }
        });
    }

    // One line: a stack trace means nothing to the scripts.
    private static string TextOf(Exception e) => e.GetType().FullName + ": " + e.Message;
}
