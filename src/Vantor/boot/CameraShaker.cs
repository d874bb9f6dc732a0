using System.Globalization;
using System.Numerics;

namespace VantorLib;

/// <summary>Lets any object shake the rig's picture.</summary>
public class CameraShaker : Platform.MonoBehaviour
{
    public void Shake(float power) => CameraManager.Instance?.Shake(power, new Vector3(0f, -1f, 0f), 0.2f);

    /// <summary>
    /// "power,x,y,z,reduce" (further parts ignored); fewer than five parts run the default shake. A part that
    /// is no number is an error and nothing shakes.
    /// </summary>
    public void ShakeStr(string text)
    {
        var parts = (text ?? string.Empty).Split(',');
        var rig = CameraManager.Instance;
        if (parts.Length < 5)
        {
            rig?.Shake();
            return;
        }
        var values = new float[5];
        for (var i = 0; i < 5; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw new FormatException($"CameraShaker.ShakeStr: part {i + 1} of \"{text}\" is not a number");
        }
        rig?.Shake(values[0], new Vector3(values[1], values[2], values[3]), values[4]);
    }
}
