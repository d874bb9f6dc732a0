namespace Quellar;

/// <summary>A hero's battle object; its data is that of every battle object.</summary>
public class HeroBase : BattleObjectBase;
