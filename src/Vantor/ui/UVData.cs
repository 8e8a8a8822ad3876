namespace Vantor.UI;

/// <summary>One sprite of an atlas description file: its pixel rectangle, origin at the atlas's lower-left corner.</summary>
public sealed class UVData
{
    // read with the description and not used: the pixel fields below place the sprite
    public float x;
    public float y;
    public float w;
    public float h;
    public int _x;
    public int _y;
    public int _w;
    public int _h;
}
