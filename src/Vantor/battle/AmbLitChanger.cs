using System.Collections;
using Platform;

namespace Quellar;

/// <summary>Sets the scene's ambient light colours when it starts.</summary>
public class AmbLitChanger : MonoBehaviour
{
    public Color sky;
    public Color equator;
    public Color ground;

    /// <summary>Gives the scene's ambient light this component's sky, equator and ground colours.</summary>
    public void SetAmbient()
    {
        RenderSettings.ambientSkyColor = sky;
        RenderSettings.ambientEquatorColor = equator;
        RenderSettings.ambientGroundColor = ground;
    }

    protected override IEnumerator? Start()
    {
        SetAmbient();
        return null;
    }
}
