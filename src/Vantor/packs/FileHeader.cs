namespace VantorLib.KPF;

/// <summary>The header of an image pack, tag "KPFIMG": the only kind readers and writers use.</summary>
public class FileHeader : AbstractFileHeader
{
    public override string TAG_String() => "KPFIMG";
}
