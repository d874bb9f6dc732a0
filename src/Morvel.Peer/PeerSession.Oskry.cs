using System.Collections.Concurrent;
using System.Text;
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.oskryviews;
using morvel.endpoint.providerendpoint;
using morvel.oskryviews;

namespace morvel.peer;

public sealed partial class PeerSession
{
    private const string KeyBundlePlatflag = "mvk";

    private int _nextResultInstance;

    /// <summary>The authentication-service requests the client sent, decoded, in order.</summary>
    public BlockingCollection<View.Control> oskryRequests { get; } = new();

    // A request of provider 1: decoded, a key-bundle bind checked, then answered by the hook through a fresh
    // result view that opens with the answer and closes again.
    private void OnOskryControl(SendControlToServer c)
    {
        var control = PeerOskry.read(c.controlindex, c.controlparameter);
        if (control is null)
        {
            _options.log?.Invoke("authentication-service control " + c.controlindex + " unknown, dropped");
            return;
        }
        oskryRequests.TryAdd(control);
        Result? answer;
        if (control is Bind { platflag: KeyBundlePlatflag } bind && !KeyBundleBindPasses(bind))
            answer = new Result(bind.sn, _options.refuseSource, _options.refuseCode, "");
        else
            answer = _options.oskryAnswer?.Invoke(this, control);
        if (answer is null)
            return;
        int instance = Interlocked.Increment(ref _nextResultInstance);
        openTemporaryView(PeerOskry.ProviderId, 1, instance, [], ViewRecords.whole(0, new OctetsStream().marshal(answer)));
        closeTemporaryView(PeerOskry.ProviderId, 1, instance);
    }

    // The user name is a trusted chain; the token signs SHA-256 of the nonce, which is SHA-256 of the authentication code.
    private bool KeyBundleBindPasses(Bind b)
    {
        var nonce = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(b.authcode));
        return LoginCheck.verifyKeyBundle(_options, b.username, b.token, System.Security.Cryptography.SHA256.HashData(nonce)) is not null;
    }
}
