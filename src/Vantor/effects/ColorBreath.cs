using Platform;
using Platform.UI;

namespace VantorLib.Effects;

/// <summary>Pulses the interface graphic's colour between <see cref="color_0"/> and <see cref="color_1"/> with a period of 2 × <see cref="cycleTime"/>.</summary>
public class ColorBreath : TimeScaleBase
{
    public float cycleTime = 3f;
    public Color color_0 = Color.white;
    public Color color_1 = Color.white;
    private Graphic? graphic;
    private float time;

    protected override void StartStep()
    {
        base.StartStep();
        graphic = GetComponent<Graphic>();
        time = 0f;
    }

    protected override void Update()
    {
        time += ScaledDelta;
        if (graphic is not null)
            graphic.color = Color.Lerp(color_0, color_1, MathF.Sin(time * MathF.PI / cycleTime) * 0.5f + 0.5f);
    }
}
