using Platform;

namespace VantorLib.Effects;

/// <summary>One choice of a <see cref="RandomItemLoader"/>: a template and its weight. A value record, copied when passed.</summary>
[Serializable]
public struct RandomLoadItem
{
    public GameObject? item;
    public float weight;
}
