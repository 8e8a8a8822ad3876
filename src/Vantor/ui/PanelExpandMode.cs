namespace Vantor.UI.UILuaBehaviour;

/// <summary>A panel's background mode from its layout file; only scripts interpret it.</summary>
public enum PanelExpandMode
{
    None = 0,
    BlackBack = 1,
    Transparent = 2,
}
