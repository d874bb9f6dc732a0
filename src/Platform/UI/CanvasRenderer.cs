namespace Platform;

/// <summary>Per-graphic drawing state: a colour multiplier (what cross-fades change), culling and the drawing depth.</summary>
public sealed class CanvasRenderer : Component
{
    private Color _color = Color.white;
    private Fade _fade;

    private struct Fade
    {
        public bool Active;
        public Color From;
        public Color To;
        public float Elapsed;
        public float Duration;
        public bool IgnoreTimeScale;
    }

    /// <summary>Whether the graphic is skipped when drawing.</summary>
    public bool cull { get; set; }

    /// <summary>Position in the drawing order of all graphics this frame (−1 when not drawn).</summary>
    public int absoluteDepth { get; internal set; } = -1;

    public Color GetColor() => _color;

    public void SetColor(Color color)
    {
        _fade.Active = false;
        _color = color;
    }

    public float GetAlpha() => _color.a;

    public void SetAlpha(float alpha)
    {
        _fade.Active = false;
        _color = _color with { a = alpha };
    }

    /// <summary>Moves the colour toward <paramref name="target"/> over <paramref name="duration"/> seconds (at once when 0 or less).</summary>
    internal void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            SetColor(target);
            return;
        }
        _fade = new Fade { Active = true, From = _color, To = target, Duration = duration, IgnoreTimeScale = ignoreTimeScale };
        World.Current.UI.Fading.Add(this);
    }

    /// <summary>Advances a running fade; false once it is over.</summary>
    internal bool StepFade()
    {
        if (!_fade.Active || Destroyed)
            return false;
        _fade.Elapsed += _fade.IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = Math.Clamp(_fade.Elapsed / _fade.Duration, 0f, 1f);
        _color = Color.Lerp(_fade.From, _fade.To, t);
        if (t < 1f)
            return true;
        _fade.Active = false;
        return false;
    }
}
