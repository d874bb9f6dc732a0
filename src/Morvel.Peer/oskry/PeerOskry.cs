using System.Globalization;
using morvel.endpoint;
using morvel.endpoint.oskryviews;
using morvel.oskryviews;

namespace morvel.peer;

/// <summary>How the peer plays the authentication service (provider 1): its controls and its default answers.</summary>
public static class PeerOskry
{
    public const int ProviderId = 1;

    /// <summary>The control of that index read from its parameter; none for an index the service lacks.</summary>
    /// <exception cref="codec.MarshalException">The parameter ends inside the control.</exception>
    public static View.Control? read(byte controlindex, codec.Octets parameter)
    {
        View.Control? c = controlindex switch
        {
            0 => new Pay(),
            1 => new Derive(),
            2 => new Bind(),
            3 => new TemporaryFromCredential(),
            4 => new TemporaryFromLogin(),
            5 => new Transfer(),
            _ => null,
        };
        if (c is null)
            return null;
        var stream = codec.OctetsStream.wrap(parameter);
        c.unmarshal(stream);
        if (stream.remain() != 0)
            throw new InvalidDataException("control " + controlindex.ToString(CultureInfo.InvariantCulture) + " does not fill its parameter");
        return c;
    }

    /// <summary>The serial number every control carries first.</summary>
    public static int serialOf(View.Control c) => c switch
    {
        Pay p => p.sn,
        Derive d => d.sn,
        Bind b => b.sn,
        TemporaryFromCredential t => t.sn,
        TemporaryFromLogin t => t.sn,
        Transfer t => t.sn,
        _ => throw new ArgumentException("not a control of the authentication service: " + c.GetType().Name, nameof(c)),
    };

    /// <summary>Success for every request: a made-up credential for the credential requests, an empty text otherwise.</summary>
    public static Result defaultAnswer(PeerSession session, View.Control c)
    {
        int sn = serialOf(c);
        var text = c switch
        {
            Derive or TemporaryFromCredential or TemporaryFromLogin =>
                "credential-" + session.sessionid.ToString(CultureInfo.InvariantCulture) + "-" + sn.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
        return new Result(sn, 0, 0, text);
    }
}
