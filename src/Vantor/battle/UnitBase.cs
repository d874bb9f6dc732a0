namespace Quellar;

/// <summary>A unit's battle object with the actions it can take.</summary>
public class UnitBase : BattleObjectBase
{
    public List<ActionBase> actions = new();
}
