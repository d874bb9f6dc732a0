namespace VantorLib.UI;

/// <summary>
/// The add or subtract button of a <see cref="SliderGroup"/>: a tap steps once, a press held steps ever
/// faster, floor((t / <see cref="timeStep"/>)²) steps after t seconds of game time.
/// </summary>
/// <remarks>Main thread only. The repeat counts scaled time, so holding steps nothing while the game is paused.</remarks>
public class SliderButton : ButtonEx
{
    /// <summary>The group it steps; set by the group when it wakes.</summary>
    public SliderGroup? group;

    /// <summary>+1 for the add button, −1 for the subtract button; set by the group.</summary>
    public int focus;

    public float timeStep = 0.5f;

    /// <summary>Scaled seconds since the press.</summary>
    protected float timer;

    /// <summary>Steps this press has made.</summary>
    protected int valueChanged;

    public override void OnPressReset(Platform.EventSystems.PointerEventData eventData)
    {
        base.OnPressReset(eventData);
        timer = 0f;
        valueChanged = 0;
    }

    // No hold time: the repeat runs on every frame of the press.
    protected override void Update()
    {
        if (!clickFlag || point is null)
            return;
        if (Strayed())
            Cancel();
        OnHold();
    }

    protected override void OnHold()
    {
        timer += Platform.Time.deltaTime;
        var q = timer / timeStep;
        var n = (int)MathF.Floor(q * q);
        if (n <= valueChanged)
            return;
        AddSteps(n - valueChanged);
        valueChanged = n;
    }

    /// <summary>One step, unless the press has stepped already; fires no click event.</summary>
    public override void DoClick()
    {
        if (valueChanged == 0)
            AddSteps(1);
    }

    private void AddSteps(int k)
    {
        if (group is not null && group.IsAlive)
            group.GappedChangeValue(k * focus);
    }
}
