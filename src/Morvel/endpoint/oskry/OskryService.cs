using morvel.defines;
using morvel.endpoint.oskryviews;
using morvel.util;
using ResultBean = morvel.oskryviews.Result;

namespace morvel.endpoint;

/// <summary>
/// The client of the authentication service (provider 1): each request goes out as a control of the session's
/// <see cref="Service"/> view with a serial number, and its answer comes back as the "result" of a
/// <see cref="ServiceResult"/> view. Every request ends exactly once: by its answer, its time-out or <see cref="cleanup"/>.
/// </summary>
/// <remarks>
/// The pending requests are class-wide; their map is also their lock, and every removal happens under it. The
/// callbacks run through the executor of the session the request went out on; time-outs start on timer threads.
/// </remarks>
public sealed partial class OskryService
{
    /// <summary>An outcome: source and code 0 on success with the service's answer; otherwise the error, and
    /// none for <paramref name="result"/> when the client itself ended the request.</summary>
    public delegate void Result(int errorSource, int errorCode, string? result);

    public const int providerId = 1;

    private static readonly Dictionary<int, OskryService> map = new();
    private static readonly ViewChangedListener s_resultListener = OnResultChanged;
    private static int snGenerator;

    private readonly int sn;
    private readonly Executor executor;
    private readonly Result onresult;
    private readonly Alarm timer;

    private OskryService(Executor executor, Result onresult, long timeout)
    {
        this.executor = executor;
        this.onresult = onresult;
        sn = Interlocked.Increment(ref snGenerator);
        timer = new Alarm(OnTimeout, TestHooks.OskryTime);
        lock (map)
        {
            // A time-out of 0 or less still fires, at once, rather than leaving the request pending for good.
            timer.reset(Math.Max(1, timeout));
            map.Add(sn, this);
        }
    }

    /// <summary>Ends every pending request with (2, 2003, none), each through its executor, and empties the map.</summary>
    public static void cleanup()
    {
        lock (map)
        {
            try
            {
                foreach (var request in map.Values)
                {
                    request.timer.Dispose();
                    request.Report(ErrorSource.ENDPOINT, ErrorCodes.ENDPOINT_OSKRY_SERVICE_ENGINE_CLOSE, null);
                }
            }
            finally
            {
                map.Clear();
            }
        }
    }

    /// <summary>Registers the shared result listener on a result view that has just opened.</summary>
    public static void onResultViewOpen(ServiceResult view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.registerListener("result", s_resultListener);
    }

    /// <summary>How many requests are pending.</summary>
    internal static int pendingCount()
    {
        lock (map)
            return map.Count;
    }

    private static void OnResultChanged(ViewChangedEvent e)
    {
        if (e.value is ResultBean r && Take(r.sn) is { } request)
            request.Report(r.errorSource, r.errorCode, r.result);
    }

    private void OnTimeout()
    {
        if (Take(sn) is { } request)
            request.Report(ErrorSource.ENDPOINT, ErrorCodes.ENDPOINT_OSKRY_SERVICE_CLIENT_TIMEOUT, null);
    }

    private static OskryService? Take(int sn)
    {
        lock (map)
        {
            if (!map.Remove(sn, out var request))
                return null;
            request.timer.Dispose();
            return request;
        }
    }

    private void Report(int errorSource, int errorCode, string? result)
    {
        try
        {
            executor(() => onresult(errorSource, errorCode, result));
        }
        catch (Exception e)
        {
            // The session's queue is gone; the outcome is still owed, so it runs here.
            Trace.warn("OskryService: executor refused the outcome of request " + sn, e);
            try
            {
                onresult(errorSource, errorCode, result);
            }
            catch (Exception e2)
            {
                Trace.error("OskryService: outcome callback failed", e2);
            }
        }
    }
}
