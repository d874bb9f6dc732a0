using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Tests;

// The lobby's hero list: a list view filled by the sample's scripts.
public sealed partial class StartupChainTests
{
    private static string RowText(RectTransform cell) => cell.Find("Name")!.GetComponent<Text>()!.text;

    /// <summary>The first row whose line starts at or below the view's start edge.</summary>
    private static RectTransform TopRow(TableView list) => list.visibleLines.First(l => l.top >= list.GetCurrTopOffset()).cells[0];

    [Fact]
    public void The_hero_list_fills_from_its_cell_template_stripes_its_rows_and_jumps_by_its_buttons()
    {
        LaunchOptions.SetLobby("HeroList");
        try
        {
            Start();
            FramesUntil(() => Log.Contains("Hero list built"), "the hero list");
            Frames(2);
            var root = LobbyAt("HeroList");
            var list = root.Find("Viewport/List")!.GetComponent<TableView>()!;
            Assert.NotNull(root.Find("Viewport")!.GetComponent<RectMask2D>());
            Assert.Equal(1000, list.cellCount);
            Assert.Equal((0, 6), (list.topIndex, list.botIndex));
            Assert.All(list.cellDict.Values, c => Assert.Equal("HeroCell", c.name));
            Assert.Equal("#0 Aldo Ashford", RowText(list.cellDict[0]));
            Assert.Equal("Mage", list.cellDict[1].Find("Class")!.GetComponent<Text>()!.text);
            Assert.Equal("mage", list.cellDict[1].Find("Portrait")!.GetComponent<Image>()!.sprite!.name);
            var even = list.cellDict[0].GetComponent<Image>()!.color;
            var odd = list.cellDict[1].GetComponent<Image>()!.color;
            Assert.NotEqual(even, odd);
            Assert.Equal(even, list.cellDict[2].GetComponent<Image>()!.color);
            Assert.Equal("top 0   bottom 6   live rows 7", root.Find("Status")!.GetComponent<Text>()!.text);

            Press(root, "Middle");
            Frames(2);
            Assert.StartsWith("#500 ", RowText(TopRow(list)), StringComparison.Ordinal);
            // recycled rows take the stripe of their new index
            Assert.Equal(even, list.cellDict[500].GetComponent<Image>()!.color);
            Assert.Equal(odd, list.cellDict[501].GetComponent<Image>()!.color);

            Press(root, "End");
            Frames(2);
            Assert.Equal(999, list.botIndex);
            Press(root, "Top");
            Frames(2);
            Assert.Equal("#0 Aldo Ashford", RowText(TopRow(list)));
            Assert.InRange(list.cellDict.Count, 7, 10);
        }
        finally
        {
            LaunchOptions.Clear();
        }
    }
}
