using System.Globalization;

namespace Vantor;

public partial class ULocalSetting
{
    // Split on first use and kept: a later change of the suffix keys does not reach them.
    List<string>? mModelSuffixes;
    List<string>? mPlayerModelSuffixes;
    List<string>? mMainPlayerModelSuffixes;

    /// <summary>
    /// The directory-server index for the device's time zone: the entry of <see cref="DefaultDirAddressIDByTimeZone"/>
    /// at the whole hours of the UTC offset (west of UTC counted back from 24). A list without a usable entry there
    /// is a configuration error; it answers 0 with a warning so the boot goes on with the first server.
    /// </summary>
    public int GetDefaultDirID()
    {
        int hours = USystemConfig.Platform.UtcOffsetNow.Hours;
        int index = ((hours % 24) + 24) % 24;
        string[] entries = (DefaultDirAddressIDByTimeZone ?? string.Empty).Split(';');
        if (index < entries.Length
            && int.TryParse(entries[index], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int id))
            return id;
        ULogger.Warn("DefaultDirAddressIDByTimeZone has no directory index at entry {0}: \"{1}\"; using 0.", index, DefaultDirAddressIDByTimeZone);
        return 0;
    }

    /// <summary>The model-file suffix for a graphics level; "" outside the list.</summary>
    public string GetModelSuffix(int level) => Suffix(ref mModelSuffixes, ModelLodSuffix, level);

    public string GetPlayerModelSuffix(int level) => Suffix(ref mPlayerModelSuffixes, PlayerModelLodSuffix, level);

    public string GetMainPlayerModelSuffix(int level) => Suffix(ref mMainPlayerModelSuffixes, MainPlayerModelLodSuffix, level);

    /// <summary>Appends one fragment to <see cref="Isthrow"/>.</summary>
    public void AddTable(string errList) => (Isthrow ??= new List<string>()).Add(errList);

    static string Suffix(ref List<string>? cache, string? key, int level)
    {
        if (cache == null)
        {
            var list = new List<string>();
            if (key != null)
            {
                foreach (var piece in key.Split(';'))
                    list.Add(piece.Trim());
            }
            cache = list;
        }
        return level >= 0 && level < cache.Count ? cache[level] : string.Empty;
    }
}
