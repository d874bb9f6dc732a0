using Platform;
using Platform.Quorv;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Tests;

// The lobby's Inventory panel: the grid, the colour group, the tilted and skewed images and the data markers as the scripts use them.
public sealed partial class StartupChainTests
{
    [Fact]
    public void The_inventory_panel_lays_out_its_items_in_two_sections_and_fills_its_details_through_their_markers()
    {
        LaunchOptions.SetLobby("Inventory");
        Start();
        FramesUntil(() => Log.Contains("Inventory panel built"), "the inventory panel");
        Frames(2);
        var root = GameObject.Find("InventoryPanel")!.transform;
        var grid = root.Find("Bag/Grid")!.GetComponent<GridView>()!;

        // A 520 line holds four items of 96 and the 40 gap after the second (20 + 4 · 96 + 4 · 10 + 30 = 474),
        // so the fifth item opens a line; the second section starts after the line gap.
        Assert.Equal(9, grid.Con!.childCount);
        Assert.Equal([5, 2, 3], grid.lines.Select(l => l.cells.Count));
        Assert.Equal(grid.lines[0].bot + 2 * grid.line_gap, grid.lines[1].top);
        Assert.Equal(grid.lines[1].bot + 2 * grid.line_gap + 24f, grid.lines[2].top);
        var height = grid.lines[2].bot + grid.endGap;
        Assert.Equal(height, ((RectTransform)grid.transform).rect.height);
        // The bag follows the grid: its offset was taken when the grid woke.
        Assert.Equal(height + grid.parentSizeOffset.Y, ((RectTransform)grid.transform.parent!).rect.height);
        Assert.All(grid.lines.SelectMany(l => l.cells).Where(c => c.name != "gap"), c => Assert.Same(grid.Con, c.parent));

        var group = root.Find("Cards/Chosen")!.GetComponent<ColorGroup>()!;
        var frame = root.Find("Cards/Chosen/Frame")!.GetComponent<Image>()!;
        Assert.Equal(group.childrenColors[0] * group.color, frame.color);

        group.color = Color.white;
        Assert.Equal(group.childrenColors[0], frame.color);

        // The tilted card lies flat, tilts toward the pointer while dragged and lies flat again when let go.
        var tilted = root.Find("Cards/Tilted")!.GetComponent<SimpleRotateImage>()!;
        Assert.Equal(0f, tilted.rotateValue);
        var at = Centre(tilted.transform);
        Touch(at, true);
        for (var i = 1; i <= 10; i++)
            Touch(at + new System.Numerics.Vector2(15f * i, 0f), true);
        Assert.Equal(0.5f, tilted.rotateValue, 3);
        Frames(1);
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), tilted.rotateFocus);
        Touch(at + new System.Numerics.Vector2(150f, 0f), false);
        Assert.Equal(0f, tilted.rotateValue);

        var portrait = root.Find("Details/Portrait")!.GetComponent<Image>()!;
        Assert.Equal("mage", portrait.sprite!.name);
        var level = root.Find("Details/Level")!.GetComponent<QuorvEx>()!;
        var details = root.Find("Details")!.GetComponent<DataRendererGroup>()!;
        Assert.Equal<Component>([portrait.GetComponent<DataRenderer>()!, level.GetComponent<DataRenderer>()!], details.dataRenderers);
        Assert.Same(level, level.GetComponent<DataRenderer>()!.target);
        Assert.Contains("9", level.GetComponent<QuorvText>()!.text, StringComparison.Ordinal);
        Assert.DoesNotContain(Log, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) && l.Contains("Inventory", StringComparison.Ordinal));
    }
}
