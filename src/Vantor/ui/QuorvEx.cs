using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

/// <summary>
/// The toolkit's rich text: writes the rich-text renderer beside it from a list of parameters. Parameter 0 is
/// the template; "{n}" in it shows parameter n + 1, and inline tokens "[/type=value/]" anywhere in the result
/// are formatted on the spot. Numbers that change roll from the old value to the new one, count-downs refresh
/// every ticker second, and a click on a parameter's link reaches that parameter.
/// </summary>
/// <remarks>Main thread only. Roll-ups and delayed refreshes run on unscaled time.</remarks>
public partial class QuorvEx : OpenLinkOnQuorv
{
    /// <summary>Links of inline tokens are numbered from here, so they name no parameter.</summary>
    public const int TokenLinkBase = 50;

    /// <summary>On: results are coloured (<see cref="TextFormat.resultData"/>); off: plain (<see cref="TextFormat.resultText"/>).</summary>
    public bool useColorChange = true;

    /// <summary>The parameters; element 0 is the template.</summary>
    public List<TextFormat> paramDatas = new();

    internal TickItem? tickItem;

    internal Tween? numberJumpTween;

    internal Tween? delayTween;

    internal List<NumberTweenHelper> nths = new();

    /// <summary>Seconds between <see cref="ApplyData"/> and its refresh; below 0.001 it refreshes at once.</summary>
    public float applyDataDelay;

    internal float numberJumpTimer;

    private bool _timerEnable;

    private bool timerEnable
    {
        get => _timerEnable;
        set
        {
            if (_timerEnable == value)
                return;
            _timerEnable = value;
            if (value)
            {
                tickItem = TimeTicker.Add(RefreshData, 1, this);
            }
            else
            {
                tickItem?.Cancel();
                tickItem = null;
            }
        }
    }

    /// <summary>Whether the one-second refresh is registered.</summary>
    internal bool TimerOn => _timerEnable;

    protected override IEnumerator? Start()
    {
        RefreshData();
        CheckQuorvClickable();
        return null;
    }

    protected override void OnDestroy() => timerEnable = false;

    /// <summary>
    /// Hands the items to the parameters in order (those with <see cref="TextFormat.ignoreImportData"/> take none)
    /// and refreshes: at once, after <see cref="applyDataDelay"/>, or, when a count-down took an item, at the next
    /// ticker second. Changed numbers roll up.
    /// </summary>
    /// <exception cref="FormatException">A number parameter with earlier data was given a text that is no number.</exception>
    public void ApplyData(string[] datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        ClrTweens();
        var cursor = 0;
        var longest = 0f;
        var tick = false;
        foreach (var p in paramDatas)
        {
            if (cursor >= datas.Length)
                break;
            if (p.ignoreImportData)
                continue;
            if (p.ApplyData(datas[cursor++]) is { } roll)
            {
                nths.Add(roll);
                longest = Math.Max(longest, roll.maxTime);
            }
            tick |= p.needTick;
        }
        if (tick)
            AfterDelay(() => timerEnable = true);
        else
            AfterDelay(RefreshData);
        if (nths.Count > 0)
            StartRollUp(longest);
    }

    private void AfterDelay(Action action)
    {
        if (applyDataDelay < 0.001f)
        {
            action();
            return;
        }
        delayTween = Tweens.Sequence().AppendInterval(applyDataDelay).AppendCallback(action).SetUpdate(true).SetTarget(this);
    }

    private void StartRollUp(float longest)
    {
        numberJumpTimer = 0f;
        var rolls = nths;
        var step = Tweens.To(() => numberJumpTimer, v =>
        {
            numberJumpTimer = v;
            foreach (var r in rolls)
                r.time = v;
            RefreshData();
        }, longest, longest);
        var seq = Tweens.Sequence();
        if (applyDataDelay > 0f)
            seq.AppendInterval(applyDataDelay);
        numberJumpTween = seq.Append(step).SetUpdate(true).SetTarget(this);
    }

    /// <summary>Completes a pending refresh and the running roll-up (every number jumps to its target), then stops the count-down timer.</summary>
    public void ClrTweens()
    {
        var delay = delayTween;
        delayTween = null;
        delay?.Kill(true);
        var jump = numberJumpTween;
        numberJumpTween = null;
        jump?.Kill(true);
        timerEnable = false;
        nths = new List<NumberTweenHelper>();
        numberJumpTimer = 0f;
    }

    /// <summary>Sets the roll-up scale of every parameter.</summary>
    public void SetTweenTime(float time)
    {
        foreach (var p in paramDatas)
            p.maxTweenTime = time;
    }

    /// <summary>Unless the text takes pointer hits and its links are on, its sub-mesh children take none either.</summary>
    public void CheckQuorvClickable()
    {
        if (pText is null || !pText.IsAlive || (pText.raycastTarget && linkEnabled))
            return;
        foreach (var sub in pText.subMeshes)
            sub.raycastTarget = false;
    }

    /// <summary>Expands the template, its references and its inline tokens, and sets the text when it changed.</summary>
    public void RefreshData()
    {
        if (pText is null)
            Wake();
        if (paramDatas.Count == 0)
            return;
        var shown = Result(paramDatas[0]);
        if (paramDatas.Count > 1)
            shown = ExpandReferences(shown);
        shown = ExpandTokens(shown);
        if (shown != text)
            text = shown;
    }

    /// <summary>Calls <see cref="TextFormat.onClick"/> of the parameter at the link's id; ids of no parameter (tokens among them) do nothing.</summary>
    public override void ClickAtLink(int linkID)
    {
        if (linkID >= 0 && linkID < paramDatas.Count)
            paramDatas[linkID].onClick();
    }

    public override void PressAtLink(int linkID)
    {
    }

    public override void CancelPressLink(int linkID)
    {
    }

    private string Result(TextFormat p) => useColorChange ? p.resultData : p.resultText;

    private string ExpandReferences(string template)
    {
        var matches = References().Matches(template);
        if (matches.Count == 0)
            return template;
        var sb = new StringBuilder(template.Length + 32);
        var at = 0;
        foreach (Match m in matches)
        {
            sb.Append(template, at, m.Index - at);
            at = m.Index + m.Length;
            if (int.TryParse(m.Groups["value"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < paramDatas.Count - 1)
            {
                var p = paramDatas[n + 1];
                p.quorvEx = this;
                p.index = n + 1;
                sb.Append(Result(p));
            }
            else
            {
                sb.Append(m.ValueSpan);
            }
        }
        return sb.Append(template, at, template.Length - at).ToString();
    }

    private string ExpandTokens(string shown)
    {
        var matches = Tokens().Matches(shown);
        if (matches.Count == 0)
            return shown;
        var sb = new StringBuilder(shown);
        for (var k = matches.Count - 1; k >= 0; k--)
        {
            var m = matches[k];
            var type = m.Groups["type"].Value;
            var p = TokenParameter(type);
            p.index = TokenLinkBase + k;
            p.quorvEx = this;
            p.ApplyData(m.Groups["value"].Value);
            if (type == "time_remain")
                timerEnable = true;
            sb.Remove(m.Index, m.Length).Insert(m.Index, Result(p));
        }
        return sb.ToString();
    }

    private static TextFormat TokenParameter(string type)
    {
        var p = new TextFormat();
        switch (type)
        {
            case "big":
                p.formatType = TextFormatType.NUMBER;
                p.numberFormat.numberType = NumberFormat.NumberType.BIG_NUMBER;
                break;
            case "comma":
                p.formatType = TextFormatType.NUMBER;
                p.numberFormat.numberType = NumberFormat.NumberType.COMMA;
                break;
            case "per":
                p.formatType = TextFormatType.NUMBER;
                p.numberFormat.numberType = NumberFormat.NumberType.PERCENTAGE_BASE_10K;
                p.numberFormat.roundingType = NumberFormat.RoundingType.NONE;
                p.numberFormat.digits = 2;
                p.numberFormat.asShortAsPossible = true;
                break;
            case "pos":
                p.formatType = TextFormatType.POSITION;
                break;
            case "time":
                p.formatType = TextFormatType.TIME;
                p.timeFormat.timetype = TimeFormat.TimeType.TIME_POINT;
                p.timeFormat.accuracy = TimeFormat.TimeAccuracy.SIMPLE_WITHOUT_SECOND;
                break;
            case "time_remain":
                p.formatType = TextFormatType.TIME;
                p.timeFormat.timetype = TimeFormat.TimeType.TIME_REMAIN;
                p.timeFormat.accuracy = TimeFormat.TimeAccuracy.SIMPLE;
                break;
            case "duration":
                p.formatType = TextFormatType.TIME;
                p.timeFormat.timetype = TimeFormat.TimeType.DURATION;
                p.timeFormat.accuracy = TimeFormat.TimeAccuracy.AS_SHORT_AS_POSSIBLE;
                break;
            case "time_DURATION":
                p.formatType = TextFormatType.TIME;
                p.timeFormat.timetype = TimeFormat.TimeType.DURATION;
                p.timeFormat.accuracy = TimeFormat.TimeAccuracy.FULL;
                p.timeFormat.colon = false;
                break;
            default:
                p.formatType = TextFormatType.DEFAULT;
                break;
        }
        return p;
    }

    [GeneratedRegex(@"\{(?<value>[0-9]+?)\}")]
    private static partial Regex References();

    // Without backtracking: the two lazy parts would otherwise take cubic time on a long text of unclosed
    // tokens, and rich texts show data from outside (players' names) too. The matches are the same.
    [GeneratedRegex(@"\[/(?<type>.+?)=(?<value>.+?)/\]", RegexOptions.NonBacktracking)]
    private static partial Regex Tokens();
}
