namespace Vantor.Data;

/// <summary>
/// The translation of the client's fixed texts into the chosen language, one language at a time from
/// "Data/translate/translate_" + n + ".xml". Entries hold their key and value as CDATA, handed on as Base64.
/// </summary>
public static class ULanguage
{
    public static int mLanguage = -1;
    public static Dictionary<string, string> mStringMap = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads language <paramref name="lan"/>; asking for the current one again reads nothing. The number is kept
    /// even when the file fails, so a failed language is not read again until another one is loaded.
    /// </summary>
    public static bool Load(int lan)
    {
        if (lan == mLanguage)
            return true;
        mLanguage = lan;
        mStringMap.Clear();
        string? text = UFileAccessor.ReadStringFile(USystemConfig.kLanguagePath + USystemConfig.kLanguagePrefix + lan + ".xml");
        var root = string.IsNullOrEmpty(text) ? null : UXMLParser.LoadXML(text);
        if (root == null)
        {
            ULogger.Error("error to load language {0} map.", lan);
            return false;
        }
        if (root.Children == null || root.Children.Count == 0)
            return false;
        for (int i = 0; i < root.Children.Count; i++)
        {
            var entry = root.Children[i];
            var key = entry.SearchForChildByTag("key");
            var value = entry.SearchForChildByTag("value");
            if (key == null || value == null)
            {
                ULogger.Warn("language {0} entry {1} has no key or value, skipped.", lan, i);
                continue;
            }
            string source, translation;
            try
            {
                source = UCoreUtil.DecodeXmlText(key.Text ?? string.Empty);
                translation = UCoreUtil.DecodeXmlText(value.Text ?? string.Empty);
            }
            catch (FormatException)
            {
                ULogger.Warn("language {0} entry {1} is not CDATA text, skipped.", lan, i);
                continue;
            }
            if (!mStringMap.TryAdd(source, translation))
                ULogger.Warn("language {0} entry {1} repeats a key, the first one stays.", lan, i);
        }
        return true;
    }

    /// <summary>The translation of <paramref name="str"/>, or <paramref name="str"/> itself.</summary>
    public static string? Get(string? str)
    {
        if (str == null)
            return null;
        return mStringMap.TryGetValue(str, out var t) ? t : str;
    }
}
