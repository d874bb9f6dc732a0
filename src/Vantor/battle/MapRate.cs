namespace Quellar;

/// <summary>A weighted range of a map's values.</summary>
[Serializable]
public class MapRate
{
    public int min;
    public int max;
    public int rate = 1;
}
