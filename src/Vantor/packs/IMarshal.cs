namespace VantorLib.KPF;

/// <summary>A pack record that writes and reads itself, little-endian, in its field order.</summary>
public interface IMarshal
{
    void Marshal(BinaryWriter writer);

    void UnMarshal(BinaryReader reader);
}
