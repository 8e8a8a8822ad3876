namespace Vantor.Data;

/// <summary>Reads curve cutscene files: plain records by member name, type tags and unknown members ignored.</summary>
public static class CurveCutsceneJson
{
    static readonly UJsonRecordReader sReader = new(null);

    /// <exception cref="JsonRecordException">the text is not JSON or a value does not fit its member.</exception>
    public static Cutscene_Data? Read(string text)
    {
        lock (sReader)
            return sReader.Read<Cutscene_Data>(text);
    }
}
