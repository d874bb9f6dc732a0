namespace VantorLib.KPF;

/// <summary>A plain record of pack differences that the scripts fill and read.</summary>
public class DiffReport
{
    public List<string> appends = new();

    public List<string> removed = new();

    public List<string> updated = new();
}
