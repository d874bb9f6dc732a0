/*
 * Checks how a web request reports local files, a missing file and a scheme it can't serve. Each
 * test sends a request and hands the operation to Wait, which runs host frames until it is done;
 * only then are the status, error and data read.
 */
using Platform;

namespace Platform.Tests.Networking;

public sealed class WebRequestTests : EngineTestBase
{
    private void Wait(WebRequestAsyncOperation op)
    {
        // Gives up after 2000 frames, so a request that never ends fails the assert below instead
        // of hanging the run. The short sleep gives pending work real time between frames.
        for (var i = 0; i < 2000 && !op.isDone; i++)
        {
            Host.RunFrame();
            if (!op.isDone)
                Thread.Sleep(1);
        }
        Assert.True(op.isDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_local_file_comes_back_as_bytes(bool asUri)
    {
        Directory.CreateDirectory(DataDir);
        var path = Path.Combine(DataDir, "a.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        using var request = WebRequest.Get(asUri ? new Uri(path).AbsoluteUri : path);
        var op = request.SendWebRequest();
        // Sending must not complete the request on the spot, so this is read before any frame
        // runs.
        Assert.False(request.isDone);
        Wait(op);
        Assert.False(request.isNetworkError || request.isHttpError);
        Assert.Null(request.error);
        Assert.Equal([1, 2, 3], request.downloadHandler.data);
        Assert.Equal(200, request.responseCode);
    }

    [Fact]
    public void A_missing_file_is_an_http_error_and_other_schemes_a_network_error()
    {
        using var missing = WebRequest.Get(Path.Combine(DataDir, "none.bin"));
        Wait(missing.SendWebRequest());
        Assert.True(missing.isHttpError);
        Assert.Equal(404, missing.responseCode);
        Assert.Null(missing.downloadHandler.data);

        using var remote = WebRequest.Get("http://example.invalid/x");
        Wait(remote.SendWebRequest());
        Assert.True(remote.isNetworkError);
        Assert.NotNull(remote.error);
        // A request can be sent once only, even when the first attempt failed.
        Assert.Throws<InvalidOperationException>(() => remote.SendWebRequest());
    }
}
