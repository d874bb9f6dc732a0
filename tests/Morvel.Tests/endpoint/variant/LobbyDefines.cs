/*
 * Builds a fixed set of variant declarations through a VariantDefinesBuilder and supplies small
 * factories for the messages and values that go with them. The constructor registers two beans
 * first, since the view variables arena and bag take them as their types, and then declares both
 * views and keeps them in fields. Reading defines turns the builder's contents into a
 * VariantDefines, while the static helpers need no instance.
 */
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.peer;
using morvel.providerendpoint;

namespace Morvel.Tests.endpoint.variant;

/// <summary>
/// Provider 300's dynamic views as the peer declares them: "lobby.Status" (class 0) with online, motd, the bound
/// arena, cheers and the control cheer; the temporary "lobby.Room" (class 1) with a title, a bound bag of tags and
/// marks, a member variable score and the control kick.
/// </summary>
internal sealed class LobbyDefines
{
    public const int Pvid = 300;

    public readonly VariantDefinesBuilder builder = new();
    public readonly DeclaredView status;
    public readonly DeclaredView room;

    public LobbyDefines()
    {
        var arena = builder.bean(("name", DeclaredType.String), ("round", DeclaredType.Int));
        var bag = builder.bean(("tags", DeclaredType.Set(DeclaredType.Int)), ("marks", DeclaredType.Map(DeclaredType.String, DeclaredType.Int)));
        status = builder.view("lobby.Status", 0);
        status.variable("online", DeclaredType.Int);
        status.variable("motd", DeclaredType.String);
        status.variable("arena", arena, bind: true);
        status.variable("cheers", DeclaredType.Int);
        status.control("cheer", ("times", DeclaredType.Int));
        room = builder.view("lobby.Room", 1, temporary: true);
        room.variable("title", DeclaredType.String);
        room.variable("bag", bag, bind: true);
        room.member("score", DeclaredType.Int);
        room.control("kick", ("who", DeclaredType.Long));
    }

    /// <summary>
    /// Calls build on every read, so a caller that needs one stable object should keep the result.
    /// </summary>
    public VariantDefines defines => builder.build();

    /// <summary>
    /// Omitted lists become empty ones, so a message never carries null for its variables or
    /// members.
    /// </summary>
    public static SyncViewToClients Sync(byte synctype, short classindex, int instance, List<ViewVariableData>? own = null, List<ViewMemberData>? members = null) =>
        new(Pvid, [], classindex, instance, synctype, own ?? [], members ?? [], "");

    /// <summary>
    /// Repeated numbers collapse, so Set(1, 1) holds one element.
    /// </summary>
    public static Variant Set(params int[] xs)
    {
        var s = Variant.createSet();
        foreach (var x in xs)
            s.collectionInsert(Variant.create(x));
        return s;
    }

    public static Variant Vector(params Variant[] xs)
    {
        var v = Variant.createVector();
        foreach (var x in xs)
            v.collectionInsert(x);
        return v;
    }

    /// <summary>
    /// A repeated key keeps its last value, because mapInsert replaces.
    /// </summary>
    public static Variant Marks(params (string key, int value)[] entries)
    {
        var m = Variant.createMap();
        foreach (var (k, v) in entries)
            m.mapInsert(Variant.create(k), Variant.create(v));
        return m;
    }

    /// <summary>
    /// Takes bare digit pairs such as "0201"; Convert.FromHexString throws FormatException on
    /// spaces or an odd count.
    /// </summary>
    public static Octets Hex(string hex) => new(Convert.FromHexString(hex));
}
