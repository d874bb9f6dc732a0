using System.Collections;
using System.Numerics;
using Platform;
using Platform.EventSystems;

namespace VantorLib.UI;

/// <summary>
/// A non-virtual grid: moves its child rectangles into lines under its container "con" and sizes
/// itself to fit them. Every cell stays alive; nothing scrolls.
/// </summary>
/// <remarks>
/// The grid lays out its direct children once when it starts. The scripts then add cells
/// (<see cref="AddCell"/>, <see cref="AddGap"/>, <see cref="AddLineGap"/>) and finish with
/// <see cref="EndLine"/> or <see cref="DoAlign"/>, or call <see cref="AlignChildren(bool)"/> with
/// true to lay everything out again. Consecutive lines lie 2 × <see cref="line_gap"/> apart.
/// Main thread only.
/// </remarks>
public class GridView : UIBehaviour
{
    public TABLE_FOCUS focus = TABLE_FOCUS.TOP_BOT;
    public float lineLeftGap = 5f;
    public float lineRightGap = 5f;
    public float startGap = 5f;
    public float endGap = 5f;
    public float cell_gap = 5f;
    public float line_gap = 2f;
    public bool enableMutiCellInLine;
    public V_ALIGN_TYPE vAlignType = V_ALIGN_TYPE.ALIGN_CENTER;
    public H_ALIGN_TYPE hAlignType = H_ALIGN_TYPE.ALIGN_CENTER;

    /// <summary>The parent's size less the grid's own, taken when the grid wakes.</summary>
    public Vector2 parentSizeOffset;

    /// <summary>Keep the parent's size at the grid's own plus <see cref="parentSizeOffset"/>.</summary>
    public bool syncParentSize;

    /// <summary>Kept for the scripts; the grid does not use it.</summary>
    public GameObject? sampleCell;

    public RectTransform? rectTransform;

    /// <summary>Kept for the scripts; the grid does not use it.</summary>
    public List<TableLine> visibleLines = new();

    /// <summary>The flow position after the last finished line, plus <see cref="line_gap"/>.</summary>
    public float currBot;

    public TableLine? currLine;

    /// <summary>Every line built since the last <see cref="Init"/>.</summary>
    public List<TableLine> lines = new();

    public Transform? con;

    // The spacers of AddGap live under the grid, inactive, so they are never taken as cells and go with the grid.
    private readonly List<GameObject> _spacers = new();

    /// <summary>The container of the cells.</summary>
    public Transform? Con => con;

    private RectTransform Own => rectTransform ??= (RectTransform)transform;

    protected override void Awake()
    {
        lines = new List<TableLine>();
        rectTransform = (RectTransform)transform;
        if (syncParentSize && transform.parent is RectTransform parent)
            parentSizeOffset = parent.rect.size - rectTransform.rect.size;
        if (con is null)
        {
            con = new GameObject("con").transform;
            con.SetParent(transform, false);
            con.localScale = Vector3.One;
            currBot = startGap - line_gap;
        }
    }

    protected override IEnumerator? Start()
    {
        StartLayout();
        return null;
    }

    /// <summary>What the grid runs when it starts: <see cref="AlignChildren(bool)"/> without a reset.</summary>
    public void StartLayout() => AlignChildren(false);

    /// <summary>Forgets every line and starts again at <see cref="startGap"/>; the spacers of earlier gaps go.</summary>
    public void Init()
    {
        lines.Clear();
        currLine = null;
        currBot = startGap - line_gap;
        foreach (var spacer in _spacers)
            Destroy(spacer);
        _spacers.Clear();
    }

    public void AlignChildren() => AlignChildren(false);

    /// <summary>
    /// Lays out the grid's active child rectangles (other than "con") as new cells; with
    /// <paramref name="reset"/> it starts over and takes every cell already in "con" first.
    /// </summary>
    public void AlignChildren(bool reset)
    {
        var container = Con ?? transform;
        var collected = new List<RectTransform>();
        if (reset)
        {
            Init();
            for (var i = 0; i < container.childCount; i++)
            {
                if (container.GetChild(i) is RectTransform cell)
                    collected.Add(cell);
            }
        }
        // The list is taken before any child moves, so reparenting does not skip one.
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (ReferenceEquals(child, con) || !child.gameObject.activeSelf || child is not RectTransform cell)
                continue;
            collected.Add(cell);
        }
        foreach (var cell in collected)
            AddCell(cell);
        DoAlign();
    }

    /// <summary>Moves the cell into "con" and offers it to the current line, opening the next line when it is refused or full.</summary>
    public void AddCell(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        UIUtil.SetParent(rt, con);
        if (!enableMutiCellInLine)
            ResizeCell(rt);
        if (currLine is null)
            createLine();
        if (!currLine!.tryAddCell(rt, false))
        {
            EndLine();
            createLine();
            currLine!.tryAddCell(rt, false);
        }
        if (currLine.isFull)
            EndLine();
    }

    /// <summary>Stretches the cell across a line, less the side gaps; its flow size stays.</summary>
    public void ResizeCell(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var axis = TableLine.Focus_Is_Vertical(focus) ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical;
        rt.SetSizeWithCurrentAnchors(axis, getLineWidth() - lineLeftGap - lineRightGap);
    }

    /// <summary>Leaves <paramref name="gap"/> across the current line before the next cell.</summary>
    public void AddGap(float gap)
    {
        if (currLine is null)
            createLine();
        var spacer = new GameObject("gap", typeof(RectTransform));
        spacer.SetActive(false);
        spacer.transform.SetParent(transform, false);
        _spacers.Add(spacer);
        var rt = (RectTransform)spacer.transform;
        var vertical = TableLine.Focus_Is_Vertical(focus);
        // With the cell gap before it, the spacer takes gap across the line.
        rt.SetSizeWithCurrentAnchors(vertical ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, gap - cell_gap);
        rt.SetSizeWithCurrentAnchors(vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, 1f);
        currLine!.tryAddCell(rt, false);
    }

    /// <summary>Ends the current line and leaves <paramref name="gap"/> more before the next.</summary>
    public void AddLineGap(float gap)
    {
        EndLine();
        currBot += gap;
    }

    /// <summary>Aligns the line being filled and moves the flow past it.</summary>
    public void EndLine()
    {
        if (currLine is null)
            return;
        currLine.doAlign();
        currBot = currLine.bot + line_gap;
        currLine = null;
    }

    /// <summary>Aligns the line being filled (without ending it) and sizes the grid, and with <see cref="syncParentSize"/> its parent, to the lines.</summary>
    public void DoAlign()
    {
        float a;
        if (currLine is not null)
        {
            currLine.doAlign();
            a = currLine.bot + endGap;
        }
        else
        {
            a = currBot - line_gap + endGap;
        }
        var own = Own;
        var vertical = TableLine.Focus_Is_Vertical(focus);
        own.SetSizeWithCurrentAnchors(vertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, a);
        var r = own.rect;
        var (w, h) = (r.width, r.height);
        var (px, py) = (own.pivot.X, own.pivot.Y);
        if (con is not null)
        {
            // Reversed flows grow up and to the left from "con", so it sits at the bottom-left or bottom-right corner to keep the cells inside.
            con.localPosition = focus switch
            {
                TABLE_FOCUS.TOP_BOT => new Vector3(-px * w, a - py * h, 0f),
                TABLE_FOCUS.BOT_TOP => new Vector3(-px * w, -py * h, 0f),
                TABLE_FOCUS.LEFT_RIGHT => new Vector3(a - (px + 1f) * w, -py * h, 0f),
                _ => new Vector3((1f - px) * w, -py * h, 0f),
            };
        }
        if (syncParentSize && transform.parent is RectTransform parent)
        {
            parent.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w + parentSizeOffset.X);
            parent.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h + parentSizeOffset.Y);
        }
    }

    /// <summary>Opens the next line, <see cref="line_gap"/> after the flow position.</summary>
    internal void createLine()
    {
        var line = new TableLine(enableMutiCellInLine, hAlignType, vAlignType, focus, getLineWidth(), cell_gap, lineLeftGap, lineRightGap)
        {
            _top = currBot + line_gap,
        };
        currLine = line;
        lines.Add(line);
    }

    /// <summary>The grid's extent across its lines: its width for vertical flows, its height for horizontal ones.</summary>
    internal float getLineWidth() => TableLine.Focus_Is_Vertical(focus) ? Own.rect.width : Own.rect.height;
}
