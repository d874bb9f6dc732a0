/*
 * Carries a file read from the thread pool to the main thread: polling never waits, and the poll
 * that finds the task ended fills the request.
 */
namespace Platform;

/// <summary>The running <see cref="WebRequest"/>; coroutines can yield it.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation, IPolledOperation
{
    private readonly Task<WebRequest.FetchResult> _fetch;

    internal WebRequestAsyncOperation(WebRequest request, Task<WebRequest.FetchResult> fetch)
    {
        webRequest = request;
        _fetch = fetch;
    }

    public WebRequest webRequest { get; }

    bool IPolledOperation.Poll()
    {
        if (!_fetch.IsCompleted)
            return false;
#pragma warning disable RS0030 // Completed successfully: reading it does not block.
        // A faulted task becomes a network error with code 0. The request is filled before
        // Complete, so waiters find the result.
        webRequest.Finish(_fetch.IsCompletedSuccessfully ? _fetch.Result : new WebRequest.FetchResult(0, null, "request failed", true));
#pragma warning restore RS0030
        Complete();
        return true;
    }
}
