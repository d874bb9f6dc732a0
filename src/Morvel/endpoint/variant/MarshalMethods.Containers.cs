/*
 * Writes lists, sets, vectors and maps as an element count followed by the elements back to back,
 * and reads them again in that order. A container method holds the ready-made methods of its
 * elements and calls them for each one, so nested containers and structures recurse through the
 * same interface. Reading first passes the announced count through readCount, which compares it
 * with the bytes left using the lower bound from minWireSize; only then is a container made and
 * filled. The methods hold just their declaration and element methods, and marshal and unmarshal
 * must keep the same order of count, keys and values.
 */
using morvel.codec;

namespace morvel.endpoint.variant;

internal static partial class MarshalMethods
{
    /// <summary>The most elements a count may announce when the elements take no bytes on the wire.</summary>
    internal const int MaxWirelessCount = 65536;

    // Structures nested deeper than this count as taking no bytes: a smaller bound is still a bound,
    // and a structure that holds itself ends here.
    private const int MaxSizeDepth = 16;

    internal static MarshalMethod createListMethod(CollectionDeclaration decl, MarshalMethod valuemm) => new ListMarshalMethod(decl, valuemm);

    internal static MarshalMethod createSetMethod(CollectionDeclaration decl, MarshalMethod valuemm) => new SetMarshalMethod(decl, valuemm);

    internal static MarshalMethod createVectorMethod(CollectionDeclaration decl, MarshalMethod valuemm) => new VectorMarshalMethod(decl, valuemm);

    internal static MarshalMethod createMapMethod(MapDeclaration decl, MarshalMethod keymm, MarshalMethod valuemm) => new MapMarshalMethod(decl, keymm, valuemm);

    /// <summary>
    /// The subclasses differ only in the container they create; the bytes are the same for a list,
    /// a set and a vector of equal elements.
    /// </summary>
    internal abstract class CollectionMarshalMethod(CollectionDeclaration decl, MarshalMethod valuemm) : MarshalMethod
    {
        protected readonly MarshalMethod valuemm = valuemm;
        protected readonly CollectionDeclaration decl = decl;

        public OctetsStream marshal(OctetsStream os, Variant v)
        {
            // This is the live container, so it must not change until the loop ends: the count is
            // written before the elements. A value that is no collection answers an empty one and
            // is written as count 0.
            var values = v.getCollectionValue();
            os.marshal_size(values.Count);
            // Concrete enumerators, so a write allocates no enumerator.
            switch (values)
            {
                case List<Variant> list:
                    foreach (var e in list)
                    {
                        valuemm.marshal(os, e);
                    }
                    break;
                case LinkedList<Variant> linked:
                    foreach (var e in linked)
                    {
                        valuemm.marshal(os, e);
                    }
                    break;
                case HashSet<Variant> set:
                    foreach (var e in set)
                    {
                        valuemm.marshal(os, e);
                    }
                    break;
                default:
                    foreach (var e in values)
                    {
                        valuemm.marshal(os, e);
                    }
                    break;
            }
            return os;
        }

        public Variant unmarshal(OctetsStream os)
        {
            // The bound is worked out at each read, so fields added later to a structure's builder
            // are counted. For Int elements it is 4: with 10 bytes left, a count of 2 passes and a
            // count of 3, needing 12, is refused.
            int n = readCount(os, minWireSize(valuemm));
            var v = createVariant();
            for (int i = 0; i < n; i++)
            {
                v.collectionInsert(valuemm.unmarshal(os));
            }
            return v;
        }

        public Declaration getDeclaration() => decl;

        /// <summary>
        /// Must answer a fresh container on each call, because unmarshal fills it in place and
        /// hands it out.
        /// </summary>
        protected abstract Variant createVariant();
    }

    internal sealed class ListMarshalMethod(CollectionDeclaration decl, MarshalMethod valuemm) : CollectionMarshalMethod(decl, valuemm)
    {
        protected override Variant createVariant() => Variant.createList();
    }

    /// <summary>
    /// Equal elements on the wire collapse into one, so the set read can hold fewer values than the
    /// count announced.
    /// </summary>
    internal sealed class SetMarshalMethod(CollectionDeclaration decl, MarshalMethod valuemm) : CollectionMarshalMethod(decl, valuemm)
    {
        protected override Variant createVariant() => Variant.createSet();
    }

    internal sealed class VectorMarshalMethod(CollectionDeclaration decl, MarshalMethod valuemm) : CollectionMarshalMethod(decl, valuemm)
    {
        protected override Variant createVariant() => Variant.createVector();
    }

    internal sealed class MapMarshalMethod(MapDeclaration decl, MarshalMethod keymm, MarshalMethod valuemm) : MarshalMethod
    {
        private readonly MarshalMethod keymm = keymm;
        private readonly MarshalMethod valuemm = valuemm;
        private readonly MapDeclaration decl = decl;

        public OctetsStream marshal(OctetsStream os, Variant v)
        {
            var values = v.getMapValue();
            os.marshal_size(values.Count);
            // Both branches must write the same bytes, key before value. Entries follow the
            // dictionary's own enumeration order, so two equal maps may be written differently.
            if (values is Dictionary<Variant, Variant> map)
            {
                foreach (var pair in map)
                {
                    keymm.marshal(os, pair.Key);
                    valuemm.marshal(os, pair.Value);
                }
            }
            else
            {
                foreach (var pair in values)
                {
                    keymm.marshal(os, pair.Key);
                    valuemm.marshal(os, pair.Value);
                }
            }
            return os;
        }

        public Variant unmarshal(OctetsStream os)
        {
            // An entry takes at least its key plus its value: String keys and Long values give 1 +
            // 8 = 9, so 20 bytes left allow at most 2 entries.
            int n = readCount(os, minWireSize(keymm) + minWireSize(valuemm));
            var v = Variant.createMap();
            for (int i = 0; i < n; i++)
            {
                var key = keymm.unmarshal(os);
                // A key that comes twice keeps the later value, and the map ends up with fewer
                // than n entries.
                v.mapInsert(key, valuemm.unmarshal(os));
            }
            return v;
        }

        public Declaration getDeclaration() => decl;
    }

    /// <summary>
    /// A container's element count. A count the remaining bytes cannot hold is short input at
    /// once; for elements that take no bytes, a count above <see cref="MaxWirelessCount"/> is
    /// refused the same way, so a few bytes cannot make a huge container. A count of 0 or below
    /// gives an empty container.
    /// </summary>
    internal static int readCount(OctetsStream os, int minElementSize)
    {
        int n = os.unmarshal_size();
        // The product is taken as a long: 1,000,000,000 elements of 4 bytes make 4,000,000,000,
        // which would wrap in an int. Elements that exactly fill the remaining bytes pass. The
        // check is only a lower bound; longer elements run short later, in their own unmarshal.
        if (minElementSize > 0 ? (long)n * minElementSize > os.remain() : n > MaxWirelessCount)
        {
            OctetsStream.ThrowShort();
        }
        return n;
    }

    /// <summary>The fewest bytes a value takes under <paramref name="mm"/>; 0 for Null, Object and methods not of this package.</summary>
    internal static int minWireSize(MarshalMethod mm) => minWireSize(mm, 0);

    /// <summary>
    /// The depth counts nested structures only. Containers answer at once without looking at their
    /// elements, since an empty one is just a count.
    /// </summary>
    private static int minWireSize(MarshalMethod mm, int depth)
    {
        switch (mm)
        {
            // Strings, octets and containers may be empty, which leaves only their size, at least
            // one byte.
            case BooleanMarshalMethod or Int8MarshalMethod or StringMarshalMethod or OctetsMarshalMethod
                or CollectionMarshalMethod or MapMarshalMethod:
                return 1;
            case Int16MarshalMethod:
                return 2;
            case Int32MarshalMethod or FloatMarshalMethod:
                return 4;
            case Int64MarshalMethod or DoubleMarshalMethod:
                return 8;
            // Adds up the fields' minimums: Int, String and Long give 4 + 1 + 8 = 13. A structure
            // of one Int and itself is followed through depths 0 to 15 and gives 16 · 4 = 64.
            case StructDeclarationCreator._StructDeclaration._MarshalMethod s when depth < MaxSizeDepth:
                long sum = 0;
                foreach (Field f in s.fields())
                {
                    sum += minWireSize(((StructDeclarationCreator.FieldImpl)f).getMarshalMethod(), depth + 1);
                }
                // Capping can only lower the bound, so it never refuses input that the full sum
                // would accept.
                return (int)Math.Min(sum, int.MaxValue);
            // An answer of 0 adds nothing to a structure's sum; for a whole element it makes
            // readCount fall back to its fixed limit.
            default:
                return 0;
        }
    }
}
