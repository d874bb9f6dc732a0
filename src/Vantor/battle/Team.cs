namespace Quellar;

/// <summary>The side a battle object fights on.</summary>
public enum Team
{
    neutral = 0,
    allie = 1,
    enemy = 2,
}
