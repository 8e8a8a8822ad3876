namespace Vantor.UI;

/// <summary>One row of the named-colour table: components from 0 to 1.</summary>
public sealed class ColorLibray
{
    public string mColorName = "Default";
    public float r;
    public float g;
    public float b;
    public float a;
}
