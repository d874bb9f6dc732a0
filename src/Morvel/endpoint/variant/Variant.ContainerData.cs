using System.Runtime.CompilerServices;
using System.Text;
using morvel.util;

namespace morvel.endpoint.variant;

public sealed partial class Variant
{
    // A container may hold itself; the stack checks turn endless nesting into an error the caller
    // (a script included) receives instead of a stack overflow that ends the process.

    // "[", then "(" key "," value ")" per entry, then "]".
    private static string PairsText<TKey>(IEnumerable<KeyValuePair<TKey, Variant>> pairs)
    {
        var sb = new StringBuilder("[");
        foreach (var pair in pairs)
        {
            sb.Append('(').Append(pair.Key!.ToString()).Append(',').Append(pair.Value.ToString()).Append(')');
        }
        return sb.Append(']').ToString();
    }

    /// <summary>A list (linked list), vector (array list) or set (hash set) of values.</summary>
    internal sealed class CollectionData(ICollection<Variant> values, Declaration decl) : Data
    {
        internal readonly ICollection<Variant> values = values;
        internal readonly Declaration decl = decl;

        public override Declaration makeDeclaration() => decl;

        public override ICollection<Variant> getListValue() => values;

        public override void listInsert(Variant v) => values.Add(v);

        public override Data copy()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            ICollection<Variant> copied = values switch
            {
                LinkedList<Variant> => new LinkedList<Variant>(),
                HashSet<Variant> => new HashSet<Variant>(values.Count),
                _ => new List<Variant>(values.Count),
            };
            foreach (var v in values)
            {
                copied.Add(v.copy());
            }
            return new CollectionData(copied, decl);
        }

        public override string ToString()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            var sb = new StringBuilder("[");
            foreach (var v in values)
            {
                sb.Append(v.ToString()).Append(',');
            }
            return sb.Append(']').ToString();
        }

        /// <summary>Equal to any list, vector or set with pairwise equal elements in iteration order.</summary>
        public override bool Equals(object? obj)
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            return obj is CollectionData other && Utils.equals_Collection(values, other.values);
        }

        /// <summary>h = 31·h + element from 1, in iteration order, for sets too, so a list and an equal set hash alike.</summary>
        public override int GetHashCode()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            int h = 1;
            foreach (var v in values)
            {
                h = unchecked(31 * h + v.GetHashCode());
            }
            return h;
        }
    }

    /// <summary>A hash map between values.</summary>
    internal sealed class MapData(Dictionary<Variant, Variant> values, Declaration decl) : Data
    {
        internal readonly Dictionary<Variant, Variant> values = values;
        internal readonly Declaration decl = decl;

        public override Declaration makeDeclaration() => decl;

        public override IDictionary<Variant, Variant> getMapValue() => values;

        public override Variant mapInsert(Variant key, Variant value)
        {
            if (values.TryGetValue(key, out var previous))
            {
                values[key] = value;
                return previous;
            }
            values.Add(key, value);
            return Null;
        }

        public override Data copy()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            var copied = new Dictionary<Variant, Variant>(values.Count);
            foreach (var pair in values)
            {
                copied.Add(pair.Key, pair.Value.copy());
            }
            return new MapData(copied, decl);
        }

        public override string ToString()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            return PairsText(values);
        }

        /// <summary>Equal to a map with as many entries and an equal value under each key, in any order.</summary>
        public override bool Equals(object? obj)
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            return obj is MapData other && Utils.equals_map(values, other.values);
        }

        /// <summary>Independent of the order, as equality is: each entry adds 960 + 31·key + value to 1.</summary>
        public override int GetHashCode()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            return Utils.hashCode_Dictionary(values);
        }
    }

    /// <summary>Named fields in the order they were first set.</summary>
    internal sealed class StructData : Data
    {
        internal readonly OrderedDictionary<string, Variant> values;

        internal StructData()
        {
            values = new OrderedDictionary<string, Variant>(StringComparer.Ordinal);
        }

        internal StructData(int capacity)
        {
            values = new OrderedDictionary<string, Variant>(capacity, StringComparer.Ordinal);
        }

        public override Declaration makeDeclaration()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            var creator = new StructDeclarationCreator();
            foreach (var pair in values)
            {
                creator.addFieldDefinition(pair.Key, pair.Value.makeDeclaration());
            }
            return creator.create();
        }

        public override Variant getVariant(string name) => values.TryGetValue(name, out var v) ? v : Null;

        // Setting an existing field replaces its value in place.
        public override void structSetValue(string name, Variant value) => values[name] = value;

        public override Data copy()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            var copied = new StructData(values.Count);
            foreach (var pair in values)
            {
                copied.values.Add(pair.Key, pair.Value.copy());
            }
            return copied;
        }

        public override string ToString()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            return PairsText(values);
        }

        /// <summary>A structure equals only itself, never a separately built one with equal fields.</summary>
        public override bool Equals(object? obj) => obj is StructData other && ReferenceEquals(other.values, values);

        /// <summary>h = 961·h + 31·name + value from 1, in field order.</summary>
        public override int GetHashCode()
        {
            RuntimeHelpers.EnsureSufficientExecutionStack();
            int h = 1;
            foreach (var pair in values)
            {
                h = unchecked(961 * h + 31 * Beans.hashOf(pair.Key) + pair.Value.GetHashCode());
            }
            return h;
        }
    }
}
