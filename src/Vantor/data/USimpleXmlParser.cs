using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vantor.Data;

/// <summary>
/// The client's own small non-validating XML parser. It reports elements, character data,
/// instructions and white space to an <see cref="IContentHandler"/>; it refuses document types and
/// every entity but the five predefined ones. CDATA content is handed on as Base64 of its UTF-8 bytes.
/// The parse is a loop over an explicit element stack, so nesting depth costs no call stack.
/// </summary>
public partial class USimpleXmlParser
{
    const int kChunkSize = 16384;
    const int kMaxCachedWhitespace = 32;

    IContentHandler? mHandler;
    ISpanCharsHandler? mSpanHandler;
    char[] mSpanChars = [];
    TextReader? mReader;
    readonly Stack<string> mElementNames = new();
    readonly StringBuilder mBuffer = new(200);
    // A text run taken whole from the read window, not yet copied into mBuffer: most cell texts
    // end at the next tag and need no copy. Anything appended afterwards moves it into mBuffer first.
    string? mPendingText;
    char[] mNameBuffer = new char[30];
    bool mIsWhitespace;
    readonly UAttrListImpl mAttributes = new();
    int mLine = 1;
    int mColumn;

    // Characters read ahead from the source; Peek and Read work on this window.
    readonly char[] mChunk = new char[kChunkSize];
    int mChunkPos;
    int mChunkLen;
    // characters of the chunks before the current one
    long mCharsBefore;

    /// <summary>How many characters of the source (after line ends are read) the parse has taken so far.</summary>
    internal long Position => mCharsBefore + mChunkPos;

    // Names and indentation runs repeat endlessly in data tables: a small direct-mapped cache hands
    // out one string per distinct text without hashing the whole of it.
    readonly string?[] mNameCache = new string?[512];
    readonly string?[] mWhitespaceCache = new string?[64];
    // short texts and attribute values (numbers, flags, kinds) repeat from row to row as well
    const int kMaxCachedText = 64;
    readonly string?[] mTextCache = new string?[2048];

    /// <summary>
    /// Parses the whole source. Malformed input throws <see cref="USimpleXmlParserException"/>;
    /// errors of the handler or the source pass through unchanged.
    /// </summary>
    public void Parse(TextReader reader, IContentHandler handler)
    {
        mReader = reader;
        mHandler = handler;
        mSpanHandler = handler as ISpanCharsHandler;
        mChunkPos = mChunkLen = 0;
        mCharsBefore = 0;
        mAfterCr = false;
        handler.OnStartParsing(this);
        while (Peek() >= 0)
            ReadContent();
        HandleBufferedContent();
        if (mElementNames.Count > 0)
            throw Error("Insufficient close tag: " + mElementNames.Peek());
        handler.OnEndParsing(this);
        Cleanup();
    }

    void Cleanup()
    {
        mLine = 1;
        mColumn = 0;
        mHandler = null;
        mSpanHandler = null;
        mReader = null;
        mElementNames.Clear();
        mAttributes.Clear();
        mBuffer.Clear();
        mPendingText = null;
        mIsWhitespace = false;
        mChunkPos = mChunkLen = 0;
    }

    // ---- character source ----

    bool Fill()
    {
        mCharsBefore += mChunkLen;
        mChunkPos = 0;
        while (true)
        {
            mChunkLen = mReader!.Read(mChunk, 0, kChunkSize);
            if (mChunkLen <= 0)
            {
                mChunkLen = 0;
                return false;
            }
            if (mChunk.AsSpan(0, mChunkLen).IndexOf('\r') >= 0 || mAfterCr)
                mChunkLen = NormalizeLineEnds(mChunk.AsSpan(0, mChunkLen));
            // a chunk that held only the line feed of a split CR LF gives nothing: read on
            if (mChunkLen > 0)
                return true;
        }
    }

    // set when the last character of a chunk was a carriage return, whose line feed may open the next chunk
    bool mAfterCr;

    /// <summary>
    /// Line ends as XML reads them: CR LF and a lone CR become one LF before anything is parsed, so texts and
    /// attribute values of files saved on Windows carry no stray CR. A CR written as a character reference stays.
    /// </summary>
    int NormalizeLineEnds(Span<char> chunk)
    {
        int w = 0;
        foreach (char c in chunk)
        {
            if (mAfterCr)
            {
                mAfterCr = false;
                if (c == '\n')
                    continue;
            }
            if (c == '\r')
            {
                chunk[w++] = '\n';
                mAfterCr = true;
            }
            else
            {
                chunk[w++] = c;
            }
        }
        return w;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Peek()
    {
        if (mChunkPos == mChunkLen && !Fill())
            return -1;
        return mChunk[mChunkPos];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Read()
    {
        if (mChunkPos == mChunkLen && !Fill())
            return -1;
        char c = mChunk[mChunkPos++];
        if (c == '\n')
        {
            mLine++;
            mColumn = 1;
        }
        else
        {
            mColumn++;
        }
        return c;
    }

    // ---- errors ----

    USimpleXmlParserException Error(string msg) => new(msg, mLine, mColumn);

    USimpleXmlParserException UnexpectedEndError()
        => Error("Unexpected end of stream. Element stack content is " + string.Join(",", mElementNames));

    static bool IsWhitespace(int c) => c == ' ' || c == '\t' || c == '\n' || c == '\r';

    bool PendingIsEmpty => mBuffer.Length == 0 && mPendingText == null;

    void MovePendingIntoBuffer()
    {
        if (mPendingText == null)
            return;
        mBuffer.Append(mPendingText);
        mPendingText = null;
    }

    void ReadWhitespaceRun()
    {
        if (PendingIsEmpty && TakeWhitespaceFromWindow())
            return;
        MovePendingIntoBuffer();
        while (mChunkPos < mChunkLen || Fill())
        {
            int i = ScanWhitespace(mChunkPos, ref mLine, ref mColumn);
            mBuffer.Append(mChunk, mChunkPos, i - mChunkPos);
            bool ended = i < mChunkLen;
            mChunkPos = i;
            if (ended)
                return;
        }
    }

    // A run that ends inside the window becomes the pending text at once, from the cache.
    bool TakeWhitespaceFromWindow()
    {
        int start = mChunkPos;
        int line = mLine, column = mColumn;
        int i = ScanWhitespace(start, ref line, ref column);
        if (i == mChunkLen || i - start > kMaxCachedWhitespace)
            return false;
        mPendingText = UStringCache.Get(mWhitespaceCache, mChunk.AsSpan(start, i - start));
        mChunkPos = i;
        mLine = line;
        mColumn = column;
        return true;
    }

    /// <summary>The end of the whitespace run from <paramref name="i"/> within the window, counting lines and columns on the way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int ScanWhitespace(int i, ref int line, ref int column)
    {
        while (i < mChunkLen)
        {
            char c = mChunk[i];
            if (c == '\n')
            {
                line++;
                column = 1;
            }
            else if (c == ' ' || c == '\t' || c == '\r')
            {
                column++;
            }
            else
            {
                break;
            }
            i++;
        }
        return i;
    }

    void SkipWhitespace()
    {
        while (IsWhitespace(Peek()))
            Read();
    }

    void Expect(char c)
    {
        int p = Read();
        if (p < 0)
            throw UnexpectedEndError();
        if (p != c)
            throw Error(string.Format("Expected '{0}' but got {1}", c, (char)p));
    }

    // ---- content ----

    void HandleBufferedContent()
    {
        if (mPendingText != null)
        {
            string pending = mPendingText;
            bool whitespace = mIsWhitespace;
            mPendingText = null;
            mIsWhitespace = false;
            if (whitespace)
                mHandler!.OnIgnorableWhitespace(pending);
            else if (mSpanHandler != null)
                mSpanHandler.OnChars(pending.AsSpan());
            else
                mHandler!.OnChars(pending);
            return;
        }
        if (mBuffer.Length == 0)
            return;
        if (mIsWhitespace)
        {
            string ws = mBuffer.ToString();
            mBuffer.Clear();
            mIsWhitespace = false;
            mHandler!.OnIgnorableWhitespace(ws);
            return;
        }
        if (mSpanHandler != null)
        {
            int n = mBuffer.Length;
            if (mSpanChars.Length < n)
                mSpanChars = new char[Math.Max(n, mSpanChars.Length * 2)];
            mBuffer.CopyTo(0, mSpanChars, n);
            mBuffer.Clear();
            mSpanHandler.OnChars(mSpanChars.AsSpan(0, n));
            return;
        }
        string text = BufferText();
        mBuffer.Clear();
        mHandler!.OnChars(text);
    }

    void ReadContent()
    {
        if (IsWhitespace(Peek()))
        {
            if (PendingIsEmpty)
                mIsWhitespace = true;
            ReadWhitespaceRun();
            int next = Peek();
            if (next != '<' && next >= 0)
                mIsWhitespace = false;
        }
        int c = Peek();
        if (c < 0)
            return;
        if (c != '<')
        {
            mIsWhitespace = false;
            ReadCharacters();
            return;
        }
        Read();
        switch (Peek())
        {
            case '?':
                HandleBufferedContent();
                Read();
                ReadInstruction();
                break;
            case '/':
                HandleBufferedContent();
                if (mElementNames.Count == 0)
                    throw UnexpectedEndError();
                Read();
                ReadEndTag();
                break;
            case '!':
                Read();
                ReadDeclaration();
                break;
            default:
                HandleBufferedContent();
                ReadStartTag();
                break;
        }
    }

    /// <summary>Text up to the next "&lt;", with references resolved; runs are copied straight from the window.</summary>
    void ReadCharacters()
    {
        // A span handler takes the run from the buffer, so no string is made for it here.
        if (mSpanHandler == null && PendingIsEmpty && mChunkPos < mChunkLen)
        {
            var first = mChunk.AsSpan(mChunkPos, mChunkLen - mChunkPos);
            int end = first.IndexOfAny('<', '&', '\n');
            if (end >= 0 && first[end] == '<')
            {
                mPendingText = end <= kMaxCachedText ? UStringCache.Get(mTextCache, first[..end]) : new string(first[..end]);
                mColumn += end;
                mChunkPos += end;
                return;
            }
        }
        MovePendingIntoBuffer();
        while (true)
        {
            if (mChunkPos == mChunkLen && !Fill())
                return;
            var window = mChunk.AsSpan(mChunkPos, mChunkLen - mChunkPos);
            int i = window.IndexOfAny('<', '&', '\n');
            if (i < 0)
            {
                mBuffer.Append(window);
                mColumn += window.Length;
                mChunkPos = mChunkLen;
                continue;
            }
            mBuffer.Append(window[..i]);
            mColumn += i;
            mChunkPos += i;
            char c = mChunk[mChunkPos];
            if (c == '<')
                return;
            Read();
            if (c == '&')
                ReadReference();
            else
                mBuffer.Append(c);
        }
    }

    void ReadInstruction()
    {
        string target = ReadName();
        SkipWhitespace();
        // "?" ends the text only when ">" follows; otherwise it is part of the text.
        while (true)
        {
            int c = Read();
            if (c < 0)
                throw UnexpectedEndError();
            if (c == '?' && Peek() == '>')
                break;
            mBuffer.Append((char)c);
        }
        string text = mBuffer.ToString();
        mBuffer.Clear();
        mHandler!.OnProcessingInstruction(target, text);
        Expect('>');
    }

    void ReadEndTag()
    {
        string name = ReadName();
        SkipWhitespace();
        string expected = mElementNames.Pop();
        if (!string.Equals(name, expected, StringComparison.Ordinal))
            throw Error(string.Format("End tag mismatch: expected {0} but found {1}", expected, name));
        mHandler!.OnEndElement(name);
        Expect('>');
    }

    void ReadDeclaration()
    {
        int c = Peek();
        if (c == '[')
        {
            Read();
            if (ReadName() != "CDATA")
                throw Error("Invalid declaration markup");
            Expect('[');
            ReadCDATASection();
        }
        else if (c == '-')
        {
            ReadComment();
        }
        else if (ReadName() == "DOCTYPE")
        {
            throw Error("This parser does not support document type.");
        }
        else
        {
            throw Error("Invalid declaration markup.");
        }
    }

    void ReadComment()
    {
        Expect('-');
        Expect('-');
        while (true)
        {
            int c = Read();
            if (c < 0)
                throw UnexpectedEndError();
            if (c != '-' || Peek() != '-')
                continue;
            Read();
            int end = Read();
            if (end < 0)
                throw UnexpectedEndError();
            if (end != '>')
                throw Error("'--' is not allowed inside comment markup.");
            return;
        }
    }

    /// <summary>
    /// The section's characters join the pending text, and the whole pending run (text before the
    /// section included) becomes Base64 of its UTF-8 bytes; text after it is appended as read.
    /// </summary>
    void ReadCDATASection()
    {
        MovePendingIntoBuffer();
        int brackets = 0;
        while (true)
        {
            // Plain runs are copied straight from the window; only "]" and line feeds need a look.
            if (brackets == 0 && (mChunkPos < mChunkLen || Fill()))
            {
                var window = mChunk.AsSpan(mChunkPos, mChunkLen - mChunkPos);
                int run = window.IndexOfAny(']', '\n');
                if (run < 0)
                    run = window.Length;
                mBuffer.Append(window[..run]);
                mColumn += run;
                mChunkPos += run;
            }
            int c = Read();
            if (c < 0)
                throw UnexpectedEndError();
            if (c == ']')
            {
                brackets++;
                continue;
            }
            if (c == '>' && brackets >= 2)
            {
                mBuffer.Append(']', brackets - 2);
                break;
            }
            if (brackets > 0)
            {
                mBuffer.Append(']', brackets);
                brackets = 0;
            }
            mBuffer.Append((char)c);
        }
        EncodeBufferAsBase64();
        mIsWhitespace = false;
    }

    // The same bytes as UCoreUtil.EncodeXmlText (UTF-8, standard Base64), without its temporaries.
    void EncodeBufferAsBase64()
    {
        int length = mBuffer.Length;
        // most sections are short: no pooled arrays for them
        if (length <= 256)
        {
            Span<char> text = stackalloc char[length];
            mBuffer.CopyTo(0, text, length);
            Span<byte> utf8 = stackalloc byte[length * 3];
            int n = Encoding.UTF8.GetBytes(text, utf8);
            Span<char> encoded = stackalloc char[(n + 2) / 3 * 4];
            Convert.TryToBase64Chars(utf8[..n], encoded, out int count);
            mBuffer.Clear();
            mBuffer.Append(encoded[..count]);
            return;
        }
        char[] chars = ArrayPool<char>.Shared.Rent(Math.Max(length, 1));
        mBuffer.CopyTo(0, chars, 0, length);
        int byteCount = Encoding.UTF8.GetByteCount(chars, 0, length);
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Math.Max(byteCount, 1));
        Encoding.UTF8.GetBytes(chars, 0, length, bytes, 0);
        ArrayPool<char>.Shared.Return(chars);
        char[] base64 = ArrayPool<char>.Shared.Rent(Math.Max((byteCount + 2) / 3 * 4, 1));
        Convert.TryToBase64Chars(bytes.AsSpan(0, byteCount), base64, out int written);
        ArrayPool<byte>.Shared.Return(bytes);
        mBuffer.Clear();
        mBuffer.Append(base64, 0, written);
        ArrayPool<char>.Shared.Return(base64);
    }

    void ReadStartTag()
    {
        string name = ReadName();
        while (true)
        {
            int c = Peek();
            if (c == '>' || c == '/')
                break;
            ReadAttribute();
        }
        mHandler!.OnStartElement(name, mAttributes);
        mAttributes.Clear();
        SkipWhitespace();
        if (Peek() == '/')
        {
            Read();
            mHandler.OnEndElement(name);
        }
        else
        {
            mElementNames.Push(name);
        }
        Expect('>');
    }

    void ReadAttribute()
    {
        if (!IsWhitespace(Peek()))
            throw Error("Whitespace is expected.");
        SkipWhitespace();
        int c = Peek();
        if (c == '/' || c == '>')
            return;
        string name = ReadName();
        SkipWhitespace();
        Expect('=');
        SkipWhitespace();
        int quote = Read();
        if (quote < 0)
            throw UnexpectedEndError();
        if (quote != '"' && quote != '\'')
            throw Error("Invalid attribute value markup.");
        ReadAttributeValue((char)quote);
        mAttributes.Add(name, BufferText());
        mBuffer.Clear();
    }

    string BufferText()
    {
        int n = mBuffer.Length;
        if (n == 0 || n > kMaxCachedText)
            return mBuffer.ToString();
        Span<char> value = stackalloc char[kMaxCachedText];
        mBuffer.CopyTo(0, value, n);
        return UStringCache.Get(mTextCache, value[..n]);
    }

    void ReadAttributeValue(char quote)
    {
        while (true)
        {
            if (mChunkPos == mChunkLen && !Fill())
                throw UnexpectedEndError();
            var window = mChunk.AsSpan(mChunkPos, mChunkLen - mChunkPos);
            int i = window.IndexOfAny(quote, '&', '\n');
            if (i < 0)
            {
                mBuffer.Append(window);
                mColumn += window.Length;
                mChunkPos = mChunkLen;
                continue;
            }
            mBuffer.Append(window[..i]);
            mColumn += i;
            mChunkPos += i;
            char c = (char)Read();
            if (c == quote)
                return;
            if (c == '&')
                ReadReference();
            else
                mBuffer.Append(c);
        }
    }

    /// <summary>After a consumed "&amp;": a character reference or one of the five predefined entities.</summary>
    void ReadReference()
    {
        int c = Peek();
        if (c < 0)
            throw UnexpectedEndError();
        if (c == '#')
        {
            Read();
            ReadCharReference();
            return;
        }
        string name = ReadName();
        Expect(';');
        switch (name)
        {
            case "amp": mBuffer.Append('&'); break;
            case "quot": mBuffer.Append('"'); break;
            case "apos": mBuffer.Append('\''); break;
            case "lt": mBuffer.Append('<'); break;
            case "gt": mBuffer.Append('>'); break;
            default: throw Error("General non-predefined entity reference is not supported in this parser.");
        }
    }

    void ReadCharReference()
    {
        bool hex = Peek() == 'x';
        if (hex)
            Read();
        int code = 0;
        int digits = 0;
        while (true)
        {
            int c = Peek();
            int d = c >= '0' && c <= '9' ? c - '0'
                : hex && c >= 'a' && c <= 'f' ? c - 'a' + 10
                : hex && c >= 'A' && c <= 'F' ? c - 'A' + 10
                : -1;
            if (d < 0)
                break;
            Read();
            digits++;
            code = code * (hex ? 16 : 10) + d;
            if (code > 0x10FFFF)
                throw Error("Invalid character reference.");
        }
        Expect(';');
        if (digits == 0 || (code >= 0xD800 && code <= 0xDFFF))
            throw Error("Invalid character reference.");
        if (code <= 0xFFFF)
            mBuffer.Append((char)code);
        else
            mBuffer.Append(char.ConvertFromUtf32(code));
    }

    string ReadName()
    {
        // Fast path: the whole name lies in the read window, so it is looked up without copying.
        int start = mChunkPos;
        if (start < mChunkLen && IsNameChar(mChunk[start], true))
        {
            int i = start + 1;
            while (i < mChunkLen && IsNameChar(mChunk[i], false))
                i++;
            if (i < mChunkLen)
            {
                mColumn += i - start;
                mChunkPos = i;
                return InternName(mChunk.AsSpan(start, i - start));
            }
        }
        int c = Peek();
        if (c < 0 || !IsNameChar((char)c, true))
            throw Error("XML name start character is expected.");
        int n = 0;
        while (true)
        {
            c = Peek();
            if (c < 0 || !IsNameChar((char)c, n == 0))
                break;
            if (n == mNameBuffer.Length)
                Array.Resize(ref mNameBuffer, mNameBuffer.Length * 2);
            mNameBuffer[n++] = (char)Read();
        }
        if (n == 0)
            throw Error("Valid XML name is expected.");
        return InternName(mNameBuffer.AsSpan(0, n));
    }

    string InternName(ReadOnlySpan<char> span) => UStringCache.Get(mNameCache, span);

    /// <summary>A text as a string, one string for each short text that repeats.</summary>
    private protected string ShareText(ReadOnlySpan<char> text)
        => text.IsEmpty ? string.Empty : text.Length <= kMaxCachedText ? UStringCache.Get(mTextCache, text) : new string(text);

    // Bit 1: may start a name; bit 2: may continue one.
    static readonly byte[] kAsciiNameChars = BuildAsciiNameChars();

    static byte[] BuildAsciiNameChars()
    {
        var table = new byte[128];
        for (int c = 0; c < 128; c++)
        {
            bool letter = (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || c == ':' || c == '_';
            bool later = letter || c == '-' || c == '.' || (c >= '0' && c <= '9');
            table[c] = (byte)((letter ? 1 : 0) | (later ? 2 : 0));
        }
        return table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsNameChar(char c, bool start)
    {
        if (c < 0x80)
            return (kAsciiNameChars[c] & (start ? 1 : 2)) != 0;
        if (c == '\u0559' || c == '\u06E5' || c == '\u06E6' || (c >= '\u02BB' && c <= '\u02C1'))
            return true;
        switch (CharUnicodeInfo.GetUnicodeCategory(c))
        {
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.LetterNumber:
                return true;
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.SpacingCombiningMark:
            case UnicodeCategory.EnclosingMark:
            case UnicodeCategory.DecimalDigitNumber:
                return !start;
            default:
                return false;
        }
    }
}
