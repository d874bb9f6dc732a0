namespace morvel.util;

/// <summary>
/// Marks a partial bean or message whose wire and value members are written at build time from
/// its instance fields, in declaration order, which is the wire order.
/// </summary>
/// <remarks>
/// <para>
/// A bean is a partial class that implements <see cref="codec.Marshal"/> directly; it gets
/// <c>marshal</c>, <c>unmarshal</c>, <c>Equals</c> (exact class, field by field) and
/// <c>GetHashCode</c> (h = 32·h + field hash from 0), and <c>CompareTo</c> (field by field, the
/// first difference decides) when it lists <c>IComparable</c> of itself among its bases. A message
/// is a partial class derived from <see cref="net.Protocol"/>; it gets <c>marshal</c> and
/// <c>unmarshal</c> only and keeps the identity of an object. Both get a constructor without
/// arguments (zero numbers, false flags, empty texts, data, beans and collections; fields with an
/// initializer keep theirs) and one taking every field in wire order. A member the class writes
/// itself is not generated.
/// </para>
/// <para>
/// Field kinds: bool, byte, short, char, int, long, float, double, string,
/// <see cref="codec.Octets"/>, a bean (a <see cref="codec.Marshal"/> with a constructor without
/// arguments), and <c>List</c>, <c>LinkedList</c>, <c>HashSet</c>, <c>Dictionary</c> and
/// <c>SortedDictionary</c> of those kinds (beans, texts and scalars). All fields sit in one part
/// of the class. Collections and maps go through <see cref="Beans"/>, so its wire rules hold for
/// every bean. Ordering is allowed over numbers, flags, texts and comparable beans.
/// </para>
/// </remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BeanAttribute : Attribute
{
}
