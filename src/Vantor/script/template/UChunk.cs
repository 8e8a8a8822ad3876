namespace Vantor.Scripting;

/// <summary>One token of a template.</summary>
public class UChunk
{
    public UChunk(ETokenType type, string text)
    {
        Type = type;
        Text = text;
    }

    public ETokenType Type { get; }

    public string Text { get; }
}
