namespace Quellar;

/// <summary>Which steps of the damage calculation an effect's hit goes through.</summary>
[Serializable]
public class DamageCaculateFlow
{
    public bool canDodge = true;
    public bool canCrit = true;
    public bool canCrush = true;
    public int randomRange = 1000;
    public bool triggerSrc = true;
    public bool triggerDst = true;
}
