/*
 * Compares the exact bytes of the messages that views send to the server. Each test makes a view
 * through a fresh context over a FakeSession, sends a text or a control, and reads the hex of the
 * payload back from the fake transport with SentPayload.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;

namespace Morvel.Tests.endpoint.views;

/// <summary>Texts and controls as they go out, byte for byte.</summary>
public sealed class ViewMessagesTests
{
    private readonly FakeSession _session = new();

    private StaticViewContextImpl Context(int pvid, short classindex, Type type) =>
        new(pvid, new Dictionary<short, Type> { [classindex] = type }, _session);

    private string SentPayload()
    {
        // Requires exactly one message, then empties the list so that the next call in the same
        // test sees only its own.
        var (type, payload) = Assert.Single(_session.transport.sent);
        Assert.Equal(SendControlToServer.PROTOCOL_TYPE, type);
        _session.transport.sent.Clear();
        return Convert.ToHexString(payload);
    }

    [Fact]
    public void A_text_goes_out_with_control_index_255_and_the_instance_of_a_temporary_view()
    {
        var c = Context(7, 3, typeof(RecordingView));
        c.getSessionOrGlobalView(3)!.sendMessage("hi");
        // In order: provider 7, session id 0, class 3, instance 0, control index 255, an empty
        // parameter (length 00), then the text as length 02 and "hi" in UTF-8.
        Assert.Equal("00000007" + "0000000000000000" + "0003" + "00000000" + "FF" + "00" + "026869", SentPayload());

        var t = Context(7, 2, typeof(RecordingTemporaryView));
        t.onSyncViewToClients(new SyncViewToClients(7, [], 2, 5, SyncViewToClients.DT_TEMPORARY_INIT_DATA, new(), new(), ""));
        t.findTemporaryView(2, 5)!.sendMessage("hi");
        Assert.Equal("00000007" + "0000000000000000" + "0002" + "00000005" + "FF" + "00" + "026869", SentPayload());
    }

    [Fact]
    public void A_control_goes_out_with_its_index_its_own_marshalled_fields_and_no_text()
    {
        var view = (ScoreView)Context(200, 1, typeof(ScoreView)).getSessionOrGlobalView(1)!;
        view.Add(10);
        // Provider 200 is C8 and the control index is 4. The parameter is 4 bytes long and holds
        // the amount 10 as a big-endian number; the text is empty.
        Assert.Equal("000000C8" + "0000000000000000" + "0001" + "00000000" + "04" + "040000000A" + "00", SentPayload());

        var back = new ScoreView.AddControl(null, 0);
        // A control without a view can be filled from bytes, but it has nowhere to go, so send
        // throws.
        back.unmarshal(OctetsStream.wrap(new Octets(Hex.Bytes("0000000A"))));
        Assert.Equal(10, back.amount);
        Assert.Throws<InvalidOperationException>(back.send);
    }

    [Fact]
    public void A_send_failure_comes_back_to_the_caller()
    {
        var view = (ScoreView)Context(200, 1, typeof(ScoreView)).getSessionOrGlobalView(1)!;
        // The transport's exception reaches the caller as the inner exception of a CodecException,
        // for controls and texts alike.
        _session.transport.sendFailure = new IOException("gone");
        var e = Assert.Throws<CodecException>(() => view.Add(1));
        Assert.IsType<IOException>(e.InnerException);
        Assert.Throws<CodecException>(() => view.sendMessage("x"));
    }
}
