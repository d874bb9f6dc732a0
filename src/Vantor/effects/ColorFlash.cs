using Platform;
using Platform.UI;

namespace VantorLib.Effects;

/// <summary>
/// Flickers the interface graphic's colour: each flash goes from the colour it found towards a random colour
/// between <see cref="color_0"/> and <see cref="color_1"/> over a random time between <see cref="time_0"/> and <see cref="time_1"/>.
/// </summary>
public class ColorFlash : TimeScaleBase
{
    public Color color_0 = Color.white;
    public Color color_1 = Color.white;
    public float time_0 = 1f;
    public float time_1 = 1f;
    public bool useGaussRng;
    private Graphic? graphic;
    private float time;
    private Color currColor;
    private Color targetColor;
    private float cycleTime;

    protected override void StartStep()
    {
        base.StartStep();
        graphic = GetComponent<Graphic>();
        PickFlash();
    }

    private void PickFlash()
    {
        currColor = graphic?.color ?? Color.white;
        time = 0f;
        if (useGaussRng)
        {
            var a = RandomSource.value + RandomSource.value + RandomSource.value;
            cycleTime = Lerp(time_0, time_1, a * 0.3333f);
            var b = RandomSource.value + RandomSource.value + RandomSource.value;
            targetColor = Color.Lerp(color_0, color_1, b * 0.3333f);
        }
        else
        {
            cycleTime = Lerp(time_0, time_1, RandomSource.value);
            targetColor = Color.Lerp(color_0, color_1, RandomSource.value);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    protected override void Update()
    {
        time += ScaledDelta * MathF.PI;
        if (time > cycleTime)
            PickFlash();
        if (graphic is not null)
            graphic.color = Color.Lerp(currColor, targetColor, MathF.Sin(time / cycleTime) * 0.5f + 0.5f);
    }
}
