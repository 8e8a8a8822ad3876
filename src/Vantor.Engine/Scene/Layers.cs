namespace Vantor.Engine.Scene;

/// <summary>
/// The 32 render and pick layers and their names. The table is project-wide, so it is static; a name that is
/// not defined answers -1.
/// </summary>
public static class Layers
{
    public const int kCount = 32;
    public const int kDefault = 0;

    /// <summary>Left out of the casts that use the default layers.</summary>
    public const int kIgnoreRaycast = 2;

    public const int kUI = 5;

    static readonly string?[] sNames = new string?[kCount];

    static Layers() => Reset();

    /// <summary>Puts back the built-in table: 0 "Default", 2 "Ignore Raycast" and 5 "UI"; every other layer unnamed.</summary>
    public static void Reset()
    {
        Array.Clear(sNames);
        sNames[kDefault] = "Default";
        sNames[kIgnoreRaycast] = "Ignore Raycast";
        sNames[kUI] = "UI";
    }

    /// <summary>Names a layer; false for a number outside 0..31 or an empty name.</summary>
    public static bool Define(int layer, string name)
    {
        if (layer < 0 || layer >= kCount || string.IsNullOrEmpty(name))
            return false;
        sNames[layer] = name;
        return true;
    }

    /// <summary>The number of the layer with this exact name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < kCount; i++)
            if (sNames[i] == name)
                return i;
        return -1;
    }

    /// <summary>The name of a layer, or the empty text when it has none or is out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < kCount ? sNames[layer] ?? "" : "";

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }

    public static bool IsValid(int layer) => layer is >= 0 and < kCount;
}
