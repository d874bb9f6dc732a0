namespace Platform;

/// <summary>
/// Marks a public read-write property that templates do not set and clones do not copy: a view of
/// state another member already carries, or one whose read changes the object (an own material).
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class NotCopiedAttribute : Attribute;
