namespace Vantor.Data;

/// <summary>
/// Reads cutscene files. "$type" tags name records as "Vantor.Data.ActorData, UGame" and bind only to the cutscene
/// records listed here, so a tag in content can never build any other type.
/// </summary>
public static class CutsceneJson
{
    public const string kModule = "UGame";

    static readonly Type[] sRecords =
    [
        typeof(CutSceneData), typeof(CutsceneObjectData), typeof(DirectorData), typeof(ActorData),
        typeof(CutscenePropertyData), typeof(MovePropertyData), typeof(AnimationPropertyData), typeof(AudioPropertyData),
        typeof(HidePropertyData), typeof(SpeciallyPropertyData), typeof(ChatPropertyData),
        typeof(CutsceneClipData), typeof(MoveClipData), typeof(WithOutTarget), typeof(WithTarget), typeof(AnimatorClipData),
        typeof(HideClipData), typeof(AudioSourceClipData), typeof(SpeciallyClipData), typeof(ChatClipData),
    ];

    static readonly Dictionary<string, Type> sTags = sRecords.ToDictionary(TagOf, t => t, StringComparer.Ordinal);

    static readonly UJsonRecordReader sReader = new(sTags, t => t == typeof(ActorData) ? new ActorData(false) : null!);

    public const string kFolder = "Data/Cutscene/";
    public const string kExtension = ".txt";

    /// <summary>
    /// The file of a cutscene name, relative to the resource folder; null for a name that could leave the folder
    /// (empty, "..", a separator or a rooted path), since scripts pass the name through.
    /// </summary>
    public static string? FileOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0
            || Path.IsPathRooted(name))
            return null;
        return kFolder + name + kExtension;
    }

    /// <summary>The "$type" value of a record.</summary>
    public static string TagOf(Type record) => record.FullName + ", " + kModule;

    /// <summary>The records of a file's text; null for a text that is JSON null.</summary>
    /// <exception cref="JsonRecordException">the text is not JSON, a tag names no cutscene record, or a value does not fit.</exception>
    public static CutSceneData? Read(string text)
    {
        lock (sReader)
            return sReader.Read<CutSceneData>(text);
    }
}
