using System.Numerics;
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

    /// <summary>Opens the lobby on the hero list, runs <paramref name="frames"/> more frames and hands <paramref name="body"/> the list's panel.</summary>
    private void OnHeroList(int frames, Action<Transform> body)
    {
        LaunchOptions.SetLobby("HeroList");
        Start();
        FramesUntil(() => Log.Contains("Hero list built"), "the hero list");
        Frames(frames);
        body(LobbyAt("HeroList"));
    }

    [Fact]
    public void The_hero_list_fills_from_its_cell_template_stripes_its_rows_and_jumps_by_its_buttons()
    {
        OnHeroList(2, root =>
        {
            var list = root.Find("Viewport/List")!.GetComponent<TableView>()!;
            Assert.NotNull(root.Find("Viewport")!.GetComponent<RectMask2D>());
            Assert.Equal(1000, list.cellCount);
            Assert.Equal((0, 6), (list.topIndex, list.botIndex));
            // The "Legendary" header takes the slot after the first hero.
            Assert.Equal("Legendary", list.cellDict[1].name);
            Assert.All(list.cellDict.Where(p => p.Key != 1), p => Assert.Equal("HeroCell", p.Value.name));
            Assert.Equal("#0 Aldo Ashford", RowText(list.cellDict[0]));
            Assert.Equal("Mage", list.cellDict[2].Find("Class")!.GetComponent<Text>()!.text);
            Assert.Equal("mage", list.cellDict[2].Find("Portrait")!.GetComponent<Image>()!.sprite!.name);
            // Stripes go by slot, so they alternate across the header.
            var even = list.cellDict[0].GetComponent<Image>()!.color;
            var odd = list.cellDict[3].GetComponent<Image>()!.color;
            Assert.NotEqual(even, odd);
            Assert.Equal(even, list.cellDict[2].GetComponent<Image>()!.color);
            Assert.Equal("top 0   bottom 6   live rows 7", root.Find("Status")!.GetComponent<Text>()!.text);

            Press(root, "Middle");
            Frames(2);
            Assert.StartsWith("#500 ", RowText(TopRow(list)), StringComparison.Ordinal);
            // recycled rows take the stripe of their new slot
            Assert.Equal(odd, list.cellDict[501].GetComponent<Image>()!.color);
            Assert.Equal(even, list.cellDict[502].GetComponent<Image>()!.color);

            Press(root, "End");
            Frames(2);
            Assert.Equal(1000, list.botIndex);
            Press(root, "Top");
            Frames(2);
            Assert.Equal("#0 Aldo Ashford", RowText(TopRow(list)));
            Assert.InRange(list.cellDict.Count, 7, 10);
        });
    }

    /// <summary>Drags pointer 1 from <paramref name="from"/> by <paramref name="by"/> in even steps, holds it still, and lets go.</summary>
    private void DragBy(Vector2 from, Vector2 by, int frames = 12, int still = 10)
    {
        Touch(from, true);
        for (var i = 1; i <= frames; i++)
            Touch(from + by * i / frames, true);
        for (var i = 0; i < still; i++)
            Touch(from + by, true);
        Touch(from + by, false);
    }

    [Fact]
    public void The_team_carousel_dragged_by_a_pointer_snaps_to_a_member_and_names_it()
    {
        OnHeroList(30, root =>
        {
            var team = root.Find("Team/List")!.GetComponent<TableView>()!;
            var label = root.Find("TeamName")!.GetComponent<Text>()!;
            Assert.Equal(0, team.chosenIndex);
            Assert.Equal("Team: Aldo Ashford", label.text);

            // Members are 120 wide, 10 apart: two to the left brings the third under the centre.
            DragBy(Centre(root.Find("Team")!), new Vector2(-255f, 0f));
            Frames(120);
            Assert.Equal(2, team.chosenIndex);
            Assert.Equal("Team: Gwen Crane", label.text);
            var seen = LuaRoot.LuaEnv.DoString("local t = require('HeroList').team return t.list.chosenIndex, t.chosenName");
            Assert.Equal(2L, seen[0]);
            Assert.Equal("Gwen Crane", seen[1]);
            var centre = team.visibleLines.First(l => l.startIdx == 2);
            Assert.Equal(centre.top + centre.length / 2f - team.getLength() / 2f, team.GetCurrTopOffset(), 2);
        });
    }

    [Fact]
    public void Heroes_held_move_to_the_top_dismissed_leave_and_a_pull_past_the_end_brings_a_hundred_more()
    {
        OnHeroList(30, root =>
        {
            var list = root.Find("Viewport/List")!.GetComponent<TableView>()!;
            var third = list.cellDict[4];
            Assert.Equal("#3 Dain Blackwood", RowText(third));

            // A second's hold on the row of hero 3: it moves up under the header and heroes 1 and 2 slide down.
            var second = list.cellDict[2];
            var at = Centre(third);
            for (var i = 0; i < 70; i++)
                Touch(at, true);
            Touch(at, false);
            Frames(30);
            Assert.Same(third, list.cellDict[2]);
            Assert.Same(second, list.cellDict[3]);
            Assert.Equal(Centre(list.cellDict[1]).Y - 100f, Centre(third).Y, 1);
            Assert.Equal("#0 Aldo Ashford", RowText(list.cellDict[0]));

            Press(root, "Dismiss");
            Frames(30);
            Assert.Equal(999, list.cellCount);
            Assert.Same(second, list.cellDict[2]);
            Assert.DoesNotContain("#3 Dain Blackwood", list.cellDict.Values.Where(c => c.name == "HeroCell").Select(RowText));

            // Pulled up past the last row, the list shows its loading sign and more heroes arrive.
            Press(root, "End");
            Frames(5);
            var viewport = Centre(root.Find("Viewport")!);
            DragBy(viewport, new Vector2(0f, 300f), still: 0);
            FramesUntil(() => Log.Contains("Heroes arrived: 1099"), "more heroes");
            Frames(30);
            Assert.Equal(1099, list.cellCount);
            Assert.Null(list.reachBotSignInstance);
            Assert.True(list.refreshWhileGetBot);
            Assert.Single(list.specialCellDict);
        });
    }
}
