using morvel.codec;

namespace morvel.net;

/// <summary>
/// The message table of one phase of a connection: which type numbers may arrive or leave, the message
/// class each stands for and the largest payload it may send.
/// </summary>
/// <remarks>Built once and only read while connections use it; not locked.</remarks>
public sealed partial class State
{
    /// <summary>The largest payload a frame may declare on receipt (default 16 MiB); larger or negative sizes close the connection.</summary>
    /// <remarks>Class-wide; without it a declared size would make a connection buffer without bound.</remarks>
    public static int maxReceiveSize
    {
        get => Volatile.Read(ref s_maxReceiveSize);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Volatile.Write(ref s_maxReceiveSize, value);
        }
    }

    private static int s_maxReceiveSize = 16 * 1024 * 1024;

    /// <summary>One entry: how to make an empty message of the type, and its largest payload (0 or less: unlimited).</summary>
    public sealed class Stub
    {
        private readonly Func<Protocol> _factory;

        internal Stub(Type type, int size)
        {
            this.type = type;
            this.size = size;
            _factory = MakeFactory(type);
        }

        /// <summary>The message class.</summary>
        public Type type { get; }

        /// <summary>The largest payload allowed; 0 or less means unlimited.</summary>
        public int size { get; }

        /// <summary>True when the maximum is less than 1 or at least <paramref name="size"/>.</summary>
        public bool check(int size) => this.size < 1 || this.size >= size;

        internal Protocol newInstance() => _factory();

        private static Func<Protocol> MakeFactory(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            if (!typeof(Protocol).IsAssignableFrom(type) || type.IsAbstract)
                throw new ArgumentException(type + " is not a concrete Protocol", nameof(type));
            if (type.GetConstructor(Type.EmptyTypes) is null)
                throw new ArgumentException(type + " has no constructor without arguments", nameof(type));
            // Compiled once per entry so that each arriving frame costs no reflection.
            var body = System.Linq.Expressions.Expression.New(type);
            return System.Linq.Expressions.Expression.Lambda<Func<Protocol>>(body).Compile();
        }
    }

    /// <summary>The entries by type number.</summary>
    public Dictionary<int, Stub> stubs { get; } = new();

    /// <summary>Adds type → (class, maxsize); a type already present fails.</summary>
    public void addStub(Type type, int ptype, int maxsize) => stubs.Add(ptype, new Stub(type, maxsize));

    /// <summary>Adds type → (<typeparamref name="T"/>, maxsize); a type already present fails.</summary>
    public void addStub<T>(int ptype, int maxsize) where T : Protocol, new() => stubs.Add(ptype, new Stub(typeof(T), maxsize));

    /// <summary>The same as <see cref="addStub(Type, int, int)"/>, with the arguments in this order.</summary>
    public void register(int type, int size, Type cls) => addStub(cls, type, size);

    /// <summary>Every entry of <paramref name="s"/> replaces or adds the entry of the same type here (shared, not copied).</summary>
    public void merge(State s)
    {
        ArgumentNullException.ThrowIfNull(s);
        foreach (var (k, v) in s.stubs)
            stubs[k] = v;
    }

    /// <summary>A new map from each type number to its largest payload.</summary>
    public Dictionary<int, int> getSizePolicy()
    {
        var m = new Dictionary<int, int>(stubs.Count);
        foreach (var (k, v) in stubs)
            m[k] = v.size;
        return m;
    }

    /// <summary>False when the type is not in the table; otherwise whether a payload of that size may leave.</summary>
    public bool check(int type, int size) => stubs.TryGetValue(type, out var stub) && stub.check(size);
}
