namespace Quellar;

/// <summary>One battle object a spawner may make, with its weight.</summary>
[Serializable]
public class SpawnObject
{
    public BattleObjectBase? objectBase;
    public int rate;
}
