namespace morvel.codec;

/// <summary>The class of the <see cref="JSON.Null"/> sentinel.</summary>
public sealed class NullConst
{
    internal NullConst()
    {
    }

    public override string ToString() => "null";
}

/// <summary>The class of the <see cref="JSON.True"/> sentinel.</summary>
public sealed class TrueConst
{
    internal TrueConst()
    {
    }

    public override string ToString() => "true";
}

/// <summary>The class of the <see cref="JSON.False"/> sentinel.</summary>
public sealed class FalseConst
{
    internal FalseConst()
    {
    }

    public override string ToString() => "false";
}
