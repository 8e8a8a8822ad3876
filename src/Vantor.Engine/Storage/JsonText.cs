using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

// One source, built into the engine (public) and into the native stand-ins (internal), which share no assembly.
#if VANTOR_NATIVE
namespace Vantor.Native;
#else
namespace Vantor.Engine.Storage;
#endif

/// <summary>
/// The one rule for reading JSON text, for every reader in the client and its tools. A text is taken only when it
/// parses (within <see cref="kMaxDepth"/> levels) and every name and string in it is valid Unicode, so that the
/// reader's own code can ask for names and strings without a lone surrogate escape ("\ud800") or raw invalid UTF-8
/// throwing later. Whatever fails while a reader turns the document into its records (a value of the wrong kind,
/// a missing member, a number out of range) is a fault of the text too (<see cref="IsTextFault"/>): the reader
/// answers with its documented error result and one line from <see cref="Describe"/>.
/// </summary>
#if VANTOR_NATIVE
internal
#else
public
#endif
static class JsonText
{
    /// <summary>Deepest nesting of objects and arrays a reader takes unless it says otherwise.</summary>
    public const int kMaxDepth = 64;

    /// <summary>Comments skipped and trailing commas allowed, as the hand-edited content files are written.</summary>
    public static JsonDocumentOptions Lenient => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = kMaxDepth,
    };

    /// <summary>Plain JSON, as peers and the platform send it.</summary>
    public static JsonDocumentOptions Strict => new() { MaxDepth = kMaxDepth };

    /// <summary>
    /// The document of a UTF-8 text (a leading byte-order mark allowed), or null with <paramref name="error"/>
    /// when it is no JSON or holds a name or string that is no valid Unicode. The document keeps
    /// <paramref name="utf8"/>: it must not change while the document lives.
    /// </summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, out string? error)
    {
        utf8 = WithoutMark(utf8);
        error = Check(utf8.Span, options);
        if (error != null)
            return null;
        try
        {
            return JsonDocument.Parse(utf8, options);
        }
        catch (JsonException e)
        {
            error = Describe(e);
            return null;
        }
    }

    /// <summary>The document of a text; null with <paramref name="error"/> as for the UTF-8 form, or when the text holds a lone surrogate.</summary>
    public static JsonDocument? Parse(string? text, JsonDocumentOptions options, out string? error) =>
        ToUtf8(text, out error) is { } utf8 ? Parse(utf8, options, out error) : null;

    /// <summary>The text as a node tree (objects, arrays and values); null with <paramref name="error"/> under the same rule.</summary>
    public static JsonNode? ParseNode(string? text, JsonDocumentOptions options, out string? error)
    {
        if (ToUtf8(text, out error) is not { } utf8)
            return null;
        var bytes = WithoutMark(utf8);
        error = Check(bytes.Span, options);
        if (error != null)
            return null;
        try
        {
            return JsonNode.Parse(bytes.Span, null, options);
        }
        catch (JsonException e)
        {
            error = Describe(e);
            return null;
        }
    }

    /// <summary>
    /// Parses a text and builds a value from its root with <paramref name="build"/>; false with
    /// <paramref name="error"/> when the text breaks the rule or <paramref name="build"/> meets a fault of the
    /// text. Exceptions that are no fault of the text (<see cref="IsTextFault"/>) pass.
    /// </summary>
    public static bool TryRead<T>(string? text, JsonDocumentOptions options, Func<JsonElement, T> build, [MaybeNullWhen(false)] out T value, out string? error)
    {
        value = default;
        // the text's UTF-8 form is borrowed for the read alone: the document does not outlive this call, and a
        // large text then makes no large arrays each time it is read
        if (!TryRentUtf8(text, out byte[]? rented, out int length, out error))
            return false;
        try
        {
            using var doc = Parse(rented.AsMemory(0, length), options, out error);
            return doc != null && TryBuild(doc, build, out value, out error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>As <see cref="TryRead{T}(string?, JsonDocumentOptions, Func{JsonElement, T}, out T, out string?)"/>, for a UTF-8 text.</summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, Func<JsonElement, T> build, [MaybeNullWhen(false)] out T value, out string? error)
    {
        value = default;
        using var doc = Parse(utf8, options, out error);
        return doc != null && TryBuild(doc, build, out value, out error);
    }

    static bool TryBuild<T>(JsonDocument doc, Func<JsonElement, T> build, [MaybeNullWhen(false)] out T value, out string? error)
    {
        try
        {
            value = build(doc.RootElement)!;
            error = null;
            return true;
        }
        catch (Exception e) when (IsTextFault(e))
        {
            value = default;
            error = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// Whether an exception raised while a reader walks parsed JSON is a fault of the text: the parser's own, a
    /// value of another kind than asked for (<see cref="JsonElement"/>'s accessors), a member that is not there,
    /// a number that does not fit, or a reader's own refusal (<see cref="FormatException"/>).
    /// </summary>
    public static bool IsTextFault(Exception e) =>
        e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException or ArgumentException;

    /// <summary>The exception's message on one line, for an error line.</summary>
    public static string Describe(Exception e) => OneLine(e.Message);

    /// <summary>A text on one line: line breaks and other control characters become spaces.</summary>
    public static string OneLine(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\0', '\x1f'))
            return text;
        return string.Create(text.Length, text, static (span, t) =>
        {
            for (int i = 0; i < t.Length; i++)
                span[i] = t[i] < ' ' ? ' ' : t[i];
        });
    }

    static ReadOnlyMemory<byte> WithoutMark(ReadOnlyMemory<byte> utf8) =>
        utf8.Span.StartsWith("\xEF\xBB\xBF"u8) ? utf8[3..] : utf8;

    static bool TryRentUtf8(string? text, [NotNullWhen(true)] out byte[]? rented, out int length, out string? error)
    {
        rented = null;
        length = 0;
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "the text is empty";
            return false;
        }
        var bytes = ArrayPool<byte>.Shared.Rent(checked(text.Length * 3));
        var status = Utf8.FromUtf16(text, bytes, out int read, out length, replaceInvalidSequences: false);
        if (status != OperationStatus.Done)
        {
            ArrayPool<byte>.Shared.Return(bytes);
            error = "the text holds a lone surrogate at character " + read;
            return false;
        }
        rented = bytes;
        return true;
    }

    static byte[]? ToUtf8(string? text, out string? error)
    {
        if (!TryRentUtf8(text, out byte[]? rented, out int length, out error))
            return null;
        var bytes = rented.AsSpan(0, length).ToArray();
        ArrayPool<byte>.Shared.Return(rented);
        return bytes;
    }

    /// <summary>
    /// Null when the UTF-8 text is JSON (under <paramref name="options"/>) whose every name and string is valid
    /// Unicode, else why not; for readers that walk the text with their own <see cref="Utf8JsonReader"/>.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        if (utf8.StartsWith("\xEF\xBB\xBF"u8))
            utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth > 0 ? options.MaxDepth : kMaxDepth,
        });
        try
        {
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && !IsUnicode(ref reader))
                    return (reader.TokenType == JsonTokenType.PropertyName ? "a name" : "a string") + " at byte " + reader.TokenStartIndex
                        + " is no valid Unicode (a lone surrogate or malformed UTF-8)";
            return null;
        }
        catch (JsonException e)
        {
            return Describe(e);
        }
    }

    static bool IsUnicode(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
            return Utf8.IsValid(reader.ValueSpan);
        try
        {
            // unescaping checks the surrogate pairs of \u escapes and the bytes around them
            _ = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
