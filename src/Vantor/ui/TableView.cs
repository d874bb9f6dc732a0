using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Tweening;
using Scripting;

namespace VantorLib.UI;

/// <summary>
/// The toolkit's virtualised list: shows <see cref="cellCount"/> cells of the scripts, of which
/// only the lines near the view exist. The scripts supply cells through <see cref="GetNewCell"/>
/// and fill them through <see cref="LuaCellApplyData"/>; the list lays them out in lines, scrolls
/// a container of cells, and parks, recycles and destroys cells as lines leave the window.
/// </summary>
/// <remarks>
/// Main thread only. The list owns its container, its pools and every cell under them. Lines are
/// reused, and recycled cells come back from the recycle pool, so scrolling a warm list allocates
/// nothing.
/// </remarks>
public partial class TableView : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A line more than this far outside the view is removed.</summary>
    public static float REMOVE_GAP = 120f;

    /// <summary>A line is built while the window's edge is within this distance of the view.</summary>
    public static float CREATE_GAP = 5f;

    /// <summary>Seconds the auto-scroll pauses whenever it meets an end.</summary>
    public static float def_autoscrollWaitTime = 0.8f;

    /// <summary>Kept for the scripts; the list scrolls at its own <see cref="autoScrollSpd"/>.</summary>
    public static float def_autoscrollSpd = 150f;

    /// <summary>Kept for the scripts; the glide uses the scroller's <see cref="ScrollView.def_resistance"/>.</summary>
    public static float def_resistance = 6f;

    /// <summary>Drag distance that decides which of two linked lists moves.</summary>
    public static float LOCK_OTHER_THRESHOLD = 15f;

    private const float OpenTop = -3.4028235e38f;
    private const float OpenBot = 3.4028235e38f;

    public GameObject? container;
    public Transform containerTf = null!;
    public Transform? recyclePool;
    public Transform? dyingPool;
    public Transform? specialCellPool;
    public List<SpecialCellIndexItem> specialCellDict = new();
    public TABLE_FOCUS focus = TABLE_FOCUS.TOP_BOT;
    public int cellCount;
    public float lineLeftGap = 5f;
    public float lineRightGap = 5f;
    public float startGap = 5f;
    public float endGap = 5f;
    public float cell_gap = 5f;
    public float line_gap = 2f;
    public bool autoScroll;
    public float autoScrollSpd = 150f;
    public float autoScrollWaitTime;
    public BOUNCE_TYPE bounceType = BOUNCE_TYPE.FREE;
    public int bounceOffsetStart;
    public int bounceOffsetEnd;
    public bool enableMutiCellInLine;
    public bool enableResize = true;
    public V_ALIGN_TYPE vAlignType = V_ALIGN_TYPE.ALIGN_CENTER;
    public H_ALIGN_TYPE hAlignType = H_ALIGN_TYPE.ALIGN_CENTER;
    public bool locked;
    public bool autoLock = true;
    public bool isStatic;
    public bool refreshWhileGetBot;
    public GameObject? reachBotSign;
    public RectTransform? reachBotSignInstance;
    public float reachBotOffset;
    public bool enableRecycle = true;
    public GameObject? sampleCell;

    /// <summary>Called with no arguments after each new line.</summary>
    public Action? newCallback;

    public float speed;
    public bool dying;
    public float currTop;
    public float currBot;
    public float allTop = -2147483648f;
    public float allBot = 2147483648f;
    public int currTopIndex = -1;
    public int currBotIndex = -1;
    public RectTransform rt = null!;
    public List<TableLine> visibleLines = new();
    public Dictionary<int, RectTransform> tempCellDict = new();
    public Dictionary<int, RectTransform> cellDict = new();
    public float dragOverOffset = 360f;
    public List<Tween> tweens = new();
    public bool inited;
    public bool needRefresh = true;
    public Vector2 containerOffset;

    /// <summary>The owner table; first argument of every callback.</summary>
    public LuaTable? self;

    /// <summary>Supplies a new cell for a logic index (its floor); none leaves the slot to a filler cell.</summary>
    public Func<LuaTable?, int, RectTransform?>? GetNewCell;

    /// <summary>Fills a supplied cell for a logic index (its floor).</summary>
    public Action<LuaTable?, RectTransform, int>? LuaCellApplyData;

    public Action<LuaTable?>? RequireNewData;
    public Action<LuaTable?, int>? LuaIndexChanged;
    public int _choosenIndex;
    public float _choosenIndexFloat;
    public TableLine? currLine;
    public float cellMoveTime = 0.2f;
    public List<RectTransform>? staticCells;
    public bool lockOtherTable;
    public TableView? otherTable;
    public int lockedByDrag;
    public float startOffset;
    public List<PointerEventData> touchingIds = new();
    public bool startDragFix;
    public float slideTarget = MathUtil.EMPTY_FLOAT;

    private readonly Stack<TableLine> _linePool = new();

    /// <summary>How deep the list is inside its own calls into Lua; a refresh asked for from there waits for the next frame.</summary>
    private int _luaDepth;

    /// <summary>How deep the list is inside the calls that supply and fill a cell of the line being built.</summary>
    private int _fillDepth;

    /// <summary>The container's transform.</summary>
    public Transform con => containerTf;

    /// <summary>The scripts' cells and the special cells.</summary>
    public int displayCellCount => cellCount + specialCellDict.Count;

    /// <summary>Display index of the window's first cell.</summary>
    public int topIndex => currTopIndex;

    /// <summary>Display index of the window's last cell.</summary>
    public int botIndex => currBotIndex;

    /// <summary>Accepts a data table and does nothing with it.</summary>
    public void ApplyData(LuaTable? data)
    {
    }

    protected override void Awake() => Wake();
}
