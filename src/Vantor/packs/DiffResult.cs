namespace VantorLib.KPF;

/// <summary>The two sides of a list comparison.</summary>
internal sealed class DiffResult<T>
{
    public List<T> appends = new();

    public List<T> removed = new();
}
