using System.Buffers;

namespace morvel.codec;

/// <summary>The encoder's own text sink: one pooled character buffer that grows by doubling.</summary>
/// <remarks>The owner must <see cref="Dispose"/> it to hand the buffer back to the pool.</remarks>
internal sealed class JSONTextBuffer : Appendable, IDisposable
{
    private const int InitialLength = 1024;

    private char[] _chars = ArrayPool<char>.Shared.Rent(InitialLength);
    private int _length;

    public Appendable Append(char c)
    {
        if (_length == _chars.Length)
            Grow(1);
        _chars[_length++] = c;
        return this;
    }

    public Appendable Append(string s)
    {
        Append(s.AsSpan());
        return this;
    }

    public void Append(ReadOnlySpan<char> s)
    {
        if (s.Length > _chars.Length - _length)
            Grow(s.Length);
        s.CopyTo(_chars.AsSpan(_length));
        _length += s.Length;
    }

    /// <summary>Room for at least <paramref name="min"/> characters at the end; <see cref="Advance"/> then
    /// counts what was written there.</summary>
    public Span<char> Free(int min)
    {
        if (min > _chars.Length - _length)
            Grow(min);
        return _chars.AsSpan(_length);
    }

    public void Advance(int n) => _length += n;

    public override string ToString() => new(_chars, 0, _length);

    public void Dispose()
    {
        char[] chars = _chars;
        _chars = [];
        _length = 0;
        if (chars.Length > 0)
            ArrayPool<char>.Shared.Return(chars);
    }

    private void Grow(int more)
    {
        char[] bigger = ArrayPool<char>.Shared.Rent(Math.Max(_chars.Length * 2, _length + more));
        _chars.AsSpan(0, _length).CopyTo(bigger);
        if (_chars.Length > 0)
            ArrayPool<char>.Shared.Return(_chars);
        _chars = bigger;
    }
}
