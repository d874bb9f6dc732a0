namespace VantorLib.KPF;

/// <summary>The header of a patch pack, tag "KPFPAT"; readers reject such packs.</summary>
public class KPFPatchHeader : AbstractFileHeader
{
    public override string TAG_String() => "KPFPAT";
}
