namespace Scripting.Binding;

/// <summary>Where a value is converted, for the error text: the member and the argument number.</summary>
internal sealed class ArgInfo(string member, int number, Type type)
{
    public string Member { get; } = member;

    /// <summary>1-based among the member's own parameters; 0 for self, -1 for a result.</summary>
    public int Number { get; } = number;

    public Type Type { get; } = type;

    public string Where => Number switch
    {
        0 => $"bad self to '{Member}'",
        -1 => $"bad result of '{Member}'",
        _ => $"bad argument #{Number} to '{Member}'",
    };
}
