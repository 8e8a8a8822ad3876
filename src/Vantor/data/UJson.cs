namespace Vantor.Data;

/// <summary>
/// Small JSON reader and writer over loosely typed values: objects read as
/// <c>Dictionary&lt;string, object?&gt;</c>, arrays as <c>List&lt;object?&gt;</c>, numbers as double.
/// The reader is lenient (optional and repeated commas, malformed parts become null) and never throws.
/// </summary>
public static partial class UJson
{
    public enum EToken
    {
        eTOKEN_NONE = 0,
        eTOKEN_CURLY_OPEN = 1,
        eTOKEN_CURLY_CLOSE = 2,
        eTOKEN_SQUARED_OPEN = 3,
        eTOKEN_SQUARED_CLOSE = 4,
        eTOKEN_COLON = 5,
        eTOKEN_COMMA = 6,
        eTOKEN_STRING = 7,
        eTOKEN_NUMBER = 8,
        eTOKEN_TRUE = 9,
        eTOKEN_FALSE = 10,
        eTOKEN_NULL = 11,
    }

    /// <summary>Initial capacity of the writer's text buffer.</summary>
    public const int kBUILDER_CAPACITY = 2000;

    /// <summary>
    /// Deepest nesting of objects and arrays either direction accepts. Deeper text fails the whole
    /// reading, and a deeper value (or one that contains itself) fails the writing, instead of
    /// running the thread out of stack.
    /// </summary>
    public const int kMaxDepth = 512;

    /// <summary>-1 when the last reading succeeded, otherwise where it stopped.</summary>
    public static int mLastErrorIndex = -1;

    /// <summary>The text last given to <see cref="JsonDecode"/>.</summary>
    public static string mLastDecode = "";

    public static bool LastDecodeSuccessful() => mLastErrorIndex == -1;

    public static int GetLastErrorIndex() => mLastErrorIndex;

    /// <summary>The text around the last reading error: 5 characters before it to 15 after it.</summary>
    public static string GetLastErrorSnippet()
    {
        if (mLastErrorIndex == -1)
            return "";
        string text = mLastDecode;
        int first = Math.Max(0, mLastErrorIndex - 5);
        int last = Math.Min(text.Length - 1, mLastErrorIndex + 15);
        return last < first ? "" : text.Substring(first, last - first + 1);
    }
}
