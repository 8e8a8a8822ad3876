namespace Vantor.UI;

/// <summary>Where a sprite lies in its atlas (pixels from the atlas's lower-left corner) and the atlas's normalised path.</summary>
public struct BorderData
{
    public float x;
    public float y;
    public float w;
    public float h;
    public int _x;
    public int _y;
    public int _w;
    public int _h;
    public string path;
}
