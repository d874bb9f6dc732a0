using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Tweening;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// The toolkit's progress bar: a fraction shown as an image's fill amount, a nine-sliced image's
/// width (optionally keeping its borders whole when narrow) or a row of segment images. Changes
/// animate with a trailing bar and colour flashes; a bar can run forward through full instead of
/// going back, and can run by itself as a timer on the server clock. An optional rich text shows
/// the value.
/// </summary>
/// <remarks>The bar owns its tweens and its ticker entry; the images and the label belong to the scene. Main thread only.</remarks>
public partial class ProgressEx : UIBehaviour
{
    public ProgressType type = ProgressType.SLICE;
    public Image? progress;
    public Image? sub_progress;

    /// <summary>Fraction per second of the animated part of a change.</summary>
    public float subProgressSpeed = 2f;

    /// <summary>A jump shows 1 − the fraction.</summary>
    public bool reverse;

    /// <summary>A decrease runs forward through full and restarts from empty.</summary>
    public bool forceForward;

    public float subProgressDelay;

    /// <summary>The segments of the grid types, from the empty end.</summary>
    public Image[] imageList = [];

    /// <summary>Segments below the fraction are hidden and those above shown.</summary>
    public bool inverseImageListAlpha;

    public QuorvEx? textEx;
    public ProgressTextType textType = ProgressTextType.PERCENT;

    /// <summary>The label shows the current value unclamped.</summary>
    public bool txtLimit;

    public Color addForeColor = Color.white;
    public Color addBackColor = Color.white;
    public Color minusForeColor = Color.white;
    public Color minusBackColor = Color.white;
    public Color notfullColor = Color.white;
    public float flashTime = 0.1f;

    /// <summary>The shown range: a fraction p is drawn at clamp.X + (clamp.Y − clamp.X) × p.</summary>
    public Vector2 clamp = new(0f, 1f);

    /// <summary>SIZE: keep the nine-slice borders whole by swapping in a narrower-bordered sprite.</summary>
    public bool fixBorder;

    protected Color progressColor;
    protected List<Color>? imageColors;
    protected List<Vector3>? imageScales;
    protected Vector2 baseWidth;
    protected List<Tween> tweens = new();
    protected List<int>? states;
    protected float _minValue;
    protected float _maxValue = -1f;
    protected float _currValue = -1f;
    protected float _percentage = -1f;

    /// <summary>The fraction last shown; −1 until the first refresh, which jumps.</summary>
    protected float _lastPercentage = -1f;

    protected Tween? timerTween;
    protected float tempTweenTime = -1f;
    protected Tween? forceFwdTween;
    protected long _startTime = -1;
    protected long _subDuration = MathUtil.EMPTY_LONG;
    protected long _duration = -1;
    protected TickItem? timeUpdater;

    public float percentage
    {
        get => _percentage;
        set
        {
            if (_maxValue > 0f)
                _currValue = _minValue + (_maxValue - _minValue) * value;
            _percentage = value;
            Refresh();
            WritePercentageLabel(value);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            if (_currValue >= 0f)
                percentage = Fraction();
        }
    }

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            if (_maxValue > 0f && _currValue >= 0f)
                percentage = Fraction();
        }
    }

    public float currValue
    {
        get => _currValue;
        set
        {
            _currValue = value;
            if (_maxValue > 0f)
                percentage = Fraction();
        }
    }

    /// <summary>Length of the timer in milliseconds.</summary>
    public long duration
    {
        get => _duration;
        set
        {
            _duration = value;
            RefreshAsTimer();
            WriteLabel();
        }
    }

    /// <summary>Start of the timer, Unix milliseconds on the server clock.</summary>
    public long startTime
    {
        get => _startTime;
        set
        {
            _startTime = value;
            RefreshAsTimer();
            WriteLabel();
        }
    }

    /// <summary>Milliseconds of the trailing part of the timer; <see cref="MathUtil.EMPTY_LONG"/> for none.</summary>
    public long subDuration
    {
        get => _subDuration;
        set
        {
            _subDuration = value;
            RefreshAsTimer();
            WriteLabel();
        }
    }

    private float Fraction() => (_currValue - _minValue) / (_maxValue - _minValue);

    public void ApplyData(float percent) => percentage = percent;

    public void ApplyData(float max, float curr) => ApplyData(0f, max, curr);

    public void ApplyData(float min, float max, float curr)
    {
        minValue = min;
        maxValue = max;
        currValue = curr;
    }

    public void ApplyDataAsTime(long start, long duration)
    {
        this.duration = duration;
        startTime = start;
    }

    public void ApplyDataAsTime(long start, long duration, long subDuration)
    {
        ApplyDataAsTime(start, duration);
        this.subDuration = subDuration;
    }

    /// <summary>Shows <see cref="percentage"/>: a jump the first time, an animated change after that.</summary>
    public void Refresh()
    {
        if (_lastPercentage < 0f)
            Jump(_percentage, _percentage);
        else
            AnimateTo(_percentage);
        WriteLabel();
    }

    /// <summary>The next refresh jumps instead of animating.</summary>
    public void ResetToUninit() => _lastPercentage = -1f;

    protected override void Awake() => Wake();

    /// <summary>Records the images' own colours, scales and size, derives the border range of a SIZE bar and sets up the label's parameters.</summary>
    public void Wake()
    {
        switch (type)
        {
            case ProgressType.GRID_SUDDEN or ProgressType.GRID_GRADIENT:
                imageColors = new List<Color>(imageList.Length);
                imageScales = new List<Vector3>(imageList.Length);
                states = new List<int>(imageList.Length);
                foreach (var image in imageList)
                {
                    imageColors.Add(image.color);
                    imageScales.Add(image.transform.localScale);
                    states.Add(1);
                }
                break;
            case ProgressType.SIZE when progress is not null:
                progressColor = progress.color;
                baseWidth = progress.rectTransform.sizeDelta;
                if (clamp.X == 0f && progress.sprite is { } s && baseWidth.X > 0f)
                    clamp.X = (s.border.X + s.border.Z) / s.pixelsPerUnit * UIUtil.PixelPerUnit / baseWidth.X;
                break;
            case ProgressType.SLICE when progress is not null:
                progressColor = progress.color;
                break;
        }
        _minValue = 0f;
        if (textEx is not null && textEx.paramDatas.Count == 0)
            CreateLabelParameters(textEx.paramDatas);
    }

    protected override void OnDestroy()
    {
        timeUpdater?.Cancel();
        timeUpdater = null;
        KillTweens();
        forceFwdTween?.Kill();
        timerTween?.Kill();
    }
}
