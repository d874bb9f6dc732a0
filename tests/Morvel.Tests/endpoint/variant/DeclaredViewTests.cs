/*
 * Checks that the view declarations in LobbyDefines agree with the numbering the client derives
 * when it parses the same definitions, and that reading a control back rejects an undeclared index
 * or a parameter of the wrong length.
 */
using morvel.codec;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.peer;

namespace Morvel.Tests.endpoint.variant;

/// <summary>The peer's readable declarations: the indices it expects are the client's, and controls read strictly.</summary>
public sealed class DeclaredViewTests
{
    private readonly LobbyDefines _lobby = new();

    [Fact]
    public void The_indices_the_peer_expects_are_the_ones_the_client_numbers()
    {
        var views = new Dictionary<short, ViewDefine>();
        VariantManager.parseViewDefines(_lobby.defines, views, new HashSet<string>());
        foreach (var (view, declared) in new[] { (views[0], _lobby.status), (views[1], _lobby.room) })
        {
            Assert.Equal(declared.name, view.viewName);
            foreach (var v in view.getVars())
                Assert.Equal(declared.indexOf(v.name), v.varindex);
        }
        // Controls are numbered after the variables: status has four, at 0 to 3, so its first
        // control gets 4. A variable added late would shift that.
        Assert.Equal([(4, "cheer")], views[0].getCtrls().Select(c => ((int)c.ctrlindex, c.name)));
        Assert.Throws<InvalidOperationException>(() => _lobby.room.variable("late", DeclaredType.Int));
    }

    /// <summary>
    /// Index 5 is one past cheer. Its parameter is a four-byte int, so five bytes leave one over
    /// and three run short.
    /// </summary>
    public static TheoryData<byte, string, Type> BadControls => new()
    {
        { 5, "00000001", typeof(InvalidDataException) },
        { 4, "0000000100", typeof(InvalidDataException) },
        { 4, "000001", typeof(MarshalException) },
    };

    [Theory]
    [MemberData(nameof(BadControls))]
    public void A_control_of_no_declared_index_or_of_the_wrong_length_does_not_read(byte index, string parameter, Type failure)
    {
        var c = new SendControlToServer(LobbyDefines.Pvid, 0, 0, 0, index, LobbyDefines.Hex(parameter), "");
        Assert.IsType(failure, Record.Exception(() => _lobby.status.readControl(c)));
    }
}
