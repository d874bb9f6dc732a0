using System.Globalization;
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.peer;
using Quellar.Views;

namespace Quellar;

/// <summary>The sample provider 200 on the program's own server: each session's player view and its gold claims.</summary>
/// <remarks>Runs on the peer's connection readers.</remarks>
internal static class PlayerService
{
    public const int StartGold = 100;
    public const int MaxClaim = 1000;

    private const byte NameIndex = 0;
    private const byte GoldIndex = 1;

    /// <summary>Serves the player view on the peer; its options' control callback must be <see cref="OnControl"/>.</summary>
    public static void Serve(GameServerPeer peer) => peer.loggedIn += ShowPlayer;

    private static void ShowPlayer(PeerSession s) =>
        s.sendViewData(QuellarViews.PROVIDER_ID, Player.CLASS_INDEX, ViewRecords.whole(NameIndex, s.login!.username), ViewRecords.whole(GoldIndex, StartGold));

    /// <summary>A claim of 1 to 1,000 gold adds it and shows the new gold; anything else is logged and ignored.</summary>
    public static void OnControl(PeerSession s, SendControlToServer c)
    {
        if (c.providerid != QuellarViews.PROVIDER_ID || c.classindex != Player.CLASS_INDEX || c.controlindex != Claim.CONTROL_INDEX)
            return;
        var claim = new Claim(null, 0);
        try
        {
            var os = OctetsStream.wrap(c.controlparameter);
            claim.unmarshal(os);
            if (os.remain() != 0)
                throw new InvalidDataException("the claim is longer than its amount");
        }
        catch (Exception e) when (e is MarshalException or InvalidDataException)
        {
            Log("a claim that is not one int, ignored");
            return;
        }
        var view = s.view(QuellarViews.PROVIDER_ID, Player.CLASS_INDEX);
        int gold = view?.value(GoldIndex) is { } bytes ? ViewDataReader.readInt(new Octets(bytes)) : StartGold;
        if (claim.amount < 1 || claim.amount > MaxClaim || gold > int.MaxValue - claim.amount)
        {
            Log("a claim of " + claim.amount.ToString(CultureInfo.InvariantCulture) + " gold, ignored: 1 to 1,000 may be claimed");
            return;
        }
        s.sendViewData(QuellarViews.PROVIDER_ID, Player.CLASS_INDEX, ViewRecords.whole(GoldIndex, gold + claim.amount));
    }

    internal static void Log(string text) => Console.Error.WriteLine("game server: " + text);
}
