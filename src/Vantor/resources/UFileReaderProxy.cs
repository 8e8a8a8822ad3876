using System.Diagnostics.CodeAnalysis;
using Vantor.Engine.Hosting;
using Vantor.Engine.Resources;

namespace Vantor;

/// <summary>
/// Reads full paths through six replaceable handlers (the pack layer registers its own) or, while a slot is empty,
/// through a fallback over plain files and the engine's built-in resources. The four reads never throw: a failure
/// logs the message and the call stack and answers null.
/// </summary>
public static class UFileReaderProxy
{
    public static delegate_ReadBinary? HandlerReadBinaryRes;
    public static delegate_ReadString? HandlerReadStringRes;
    public static delegate_ReadBinary? HandlerReadBinaryFile;
    public static delegate_ReadString? HandlerReadStringFile;
    public static delegate_Exists? HandlerExists;
    public static delegate_QueryFile? HandlerQueryFile;

    static BuiltinResources? mBuiltin;
    static BuiltinResources? mDefaultBuiltin;

    /// <summary>
    /// The built-in resources the resource fallbacks read: the running host's unless one is set here;
    /// without either, the folder beside the assemblies. Null puts back that choice.
    /// </summary>
    [AllowNull]
    public static BuiltinResources Builtin
    {
        get => mBuiltin ?? GameHost.Current?.Builtin ?? (mDefaultBuiltin ??= new BuiltinResources());
        set => mBuiltin = value;
    }

    public static byte[]? ReadBinaryFile(string filePath)
        => Guard(filePath, static p => HandlerReadBinaryFile != null ? HandlerReadBinaryFile(p) : ULooseFilePath.FindFile(p) is { } f ? File.ReadAllBytes(f) : null);

    /// <summary>
    /// The text (a byte-order mark honoured, UTF-8 otherwise); "" for a missing file, null on a failure. Without
    /// handlers a loose file whose name differs only in letter case is found too (<see cref="ULooseFilePath"/>).
    /// </summary>
    public static string? ReadStringFile(string filePath)
        => Guard(filePath, static p => HandlerReadStringFile != null ? HandlerReadStringFile(p) : ULooseFilePath.FindFile(p) is { } f ? UTextDecoding.Decode(File.ReadAllBytes(f), p) : string.Empty);

    /// <summary>
    /// What <see cref="ReadStringFile"/> gives, as a reader: a file read by the fallback is decoded as it is
    /// consumed instead of being held whole. Null on a failure, reported as the read reports it.
    /// </summary>
    internal static TextReader? OpenStringFile(string filePath)
        => Guard<TextReader>(filePath, static p =>
        {
            if (HandlerReadStringFile != null)
                return HandlerReadStringFile(p) is { } text ? new StringReader(text) : null;
            if (ULooseFilePath.FindFile(p) is not { } f)
                return new StringReader(string.Empty);
            return UTextDecoding.Open(new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.Read, 1), p);
        });

    /// <summary>A read that failed part way, reported as the reads here report theirs.</summary>
    internal static void ReportReadFailure(Exception e) => Report(e);

    public static byte[]? ReadBinaryRes(string filePath)
        => Guard(filePath, static p => HandlerReadBinaryRes != null ? HandlerReadBinaryRes(p) : ReadBuiltin(p, static r => r.Bytes));

    /// <summary>The built-in resource's text; a missing one logs "LoadResource: Can not find " and gives "".</summary>
    public static string? ReadStringRes(string filePath)
        => Guard(filePath, static p =>
        {
            if (HandlerReadStringRes != null)
                return HandlerReadStringRes(p);
            string? text = ReadBuiltin(p, static r => UTextDecoding.Decode(r.Bytes, r.Name));
            if (text != null)
                return text;
            ULogger.Error("LoadResource: Can not find {0}", p);
            return string.Empty;
        });

    /// <summary>Whether the file exists (a handler's error reaches the caller).</summary>
    public static bool Exists(string filePath) => HandlerExists != null ? HandlerExists(filePath) : ULooseFilePath.Exists(filePath);

    /// <summary>The file holding the entry and its offset; without a handler the path itself at offset 0 (a handler's error reaches the caller).</summary>
    public static QueryFileResult QueryFile(string filePath, out string realPath, out int offset)
    {
        if (HandlerQueryFile != null)
            return HandlerQueryFile(filePath, out realPath, out offset);
        offset = 0;
        if (HandlerExists == null && ULooseFilePath.FindFile(filePath) is { } found)
        {
            realPath = found;
            return QueryFileResult.eOK;
        }
        realPath = filePath;
        return HandlerExists != null && HandlerExists(filePath) ? QueryFileResult.eOK : QueryFileResult.eFailed;
    }

    public static MemoryStream? ReadFileAsMemoryStream(string filePath)
    {
        try
        {
            var bytes = ReadBinaryFile(filePath);
            if (bytes == null)
            {
                ULogger.Debug("ReadFileAsMemoryStream failed:{0}\n", filePath);
                return null;
            }
            return new MemoryStream(bytes, false);
        }
        catch (Exception e)
        {
            Report(e);
            return null;
        }
    }

    /// <summary>Sets the resource handlers and the shared existence test; empty handlers bring the fallbacks back.</summary>
    public static void RegisterReadResHandler(delegate_Exists? exists, delegate_ReadBinary? readBinary, delegate_ReadString? readString)
    {
        HandlerExists = exists;
        HandlerReadBinaryRes = readBinary;
        HandlerReadStringRes = readString;
    }

    /// <summary>Sets the file handlers and the shared existence test; empty handlers bring the fallbacks back.</summary>
    public static void RegisterReadFileHandler(delegate_Exists? exists, delegate_ReadBinary? readBinary, delegate_ReadString? readString, delegate_QueryFile? queryFile)
    {
        HandlerExists = exists;
        HandlerQueryFile = queryFile;
        HandlerReadBinaryFile = readBinary;
        HandlerReadStringFile = readString;
    }

    static T? ReadBuiltin<T>(string name, Func<TextResource, T> take) where T : class
    {
        var store = Builtin;
        var res = store.Load(name);
        if (res == null)
            return null;
        var value = take(res);
        store.Unload(res);
        return value;
    }

    static T? Guard<T>(string filePath, Func<string, T?> read) where T : class
    {
        try
        {
            return read(filePath);
        }
        catch (Exception e)
        {
            Report(e);
            return null;
        }
    }

    static void Report(Exception e)
    {
        ULogger.Debug("Exception:{0}\n", e.Message);
        ULogger.CallStack();
    }
}
