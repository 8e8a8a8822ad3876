namespace Quarrow;

/// <summary>Byte order of the font-bundle readers.</summary>
public enum EndianType
{
    BigEndian = 0,
    LittleEndian = 1,
}
