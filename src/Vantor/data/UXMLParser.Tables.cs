using Vantor.Data;

namespace Vantor;

// File reads through the gateway and data tables: XML files whose root children are rows, each row's
// first child its key and every further child a cell named by its tag.
public partial class UXMLParser
{
    static readonly string[] kTypeMarks = { "_i", "_s", "_f", "_l", "_k", "_m" };

    /// <summary>
    /// The file's text: from the built-in resources in development mode, else resource-relative through the
    /// gateway; "" on any failure.
    /// </summary>
    public static string LoadText(string fileName)
    {
        try
        {
            string? text = USystemConfig.Instance.IsDevelopMode
                ? UFileReaderProxy.ReadStringRes(fileName)
                : UFileAccessor.ReadStringFile(fileName);
            return text ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    public static byte[]? LoadBytes(string fileName)
        => USystemConfig.Instance.IsDevelopMode ? UFileReaderProxy.ReadBinaryRes(fileName) : UFileAccessor.ReadBinaryFile(fileName);

    /// <summary>The file's element tree, or null when it is missing, empty or does not parse.</summary>
    public static UXmlElement? Load(string fileName) => ParseText(LoadText(fileName));

    /// <summary>Like <see cref="Load"/>, with the file given by its full path.</summary>
    public static UXmlElement? LoadOutter(string? fileName)
        => fileName == null ? null : ParseText(UFileReaderProxy.ReadStringFile(fileName.Replace('\\', '/')));

    static UXmlElement? ParseText(string? text) => string.IsNullOrEmpty(text) ? null : LoadXML(text);

    /// <summary>
    /// Reads an integer-keyed table. A missing or unparsable file logs "File not exist: {0}"; a bad row key logs
    /// "Load Int Map Error: {0} {1}"; either way <paramref name="map"/> is null and the answer false.
    /// </summary>
    public static bool LoadIntMap(string fileName, bool isForceOutterRecoure, out Dictionary<int, Dictionary<string, string>>? map)
    {
        map = null;
        var reader = new IntTableReader(fileName);
        if (!ReadIntTable(fileName, isForceOutterRecoure, reader))
            return false;
        map = reader.Builder.Table;
        return true;
    }

    /// <summary>
    /// Reads an integer-keyed table as <see cref="LoadIntMap(string, bool, out Dictionary{int, Dictionary{string, string}}?)"/>
    /// does, with its answer and messages, handing each row to <paramref name="row"/> as it ends instead of keeping
    /// it. The row's map is reused for the next row, and the rows handed on count for nothing when the answer is false.
    /// </summary>
    internal static bool ReadIntRows(string fileName, bool isForceOutterRecoure, Action<int, Dictionary<string, string>> row)
        => ReadIntTable(fileName, isForceOutterRecoure, new IntTableReader(fileName, row));

    static bool ReadIntTable(string fileName, bool outer, IntTableReader reader)
    {
        // Built while the text is read, without its element tree; the outcome and the messages are those
        // of reading the tree first (a text that does not parse reports nothing of its rows).
        if (!ReadTable(OpenText(fileName, outer), reader))
        {
            ULogger.Error("File not exist: {0}", fileName);
            return false;
        }
        reader.Builder.LogHeld();
        if (reader.TableError != null)
        {
            ULogger.Error("Load Int Map Error: {0} {1}", fileName, reader.TableError.Message);
            return false;
        }
        return true;
    }

    /// <summary>The text of <see cref="Load"/> or <see cref="LoadOutter"/> as a reader; a plain file is decoded as it is parsed.</summary>
    static TextReader? OpenText(string fileName, bool outer)
    {
        if (outer)
            return UFileReaderProxy.OpenStringFile(fileName.Replace('\\', '/'));
        try
        {
            if (!USystemConfig.Instance.IsDevelopMode)
                return UFileAccessor.OpenStringFile(fileName);
            string? text = UFileReaderProxy.ReadStringRes(fileName);
            return text == null ? null : new StringReader(text);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>False when there is no text, it does not parse (warned as <see cref="LoadXML"/> warns) or it holds no element.</summary>
    static bool ReadTable(TextReader? text, IntTableReader table)
    {
        if (text == null)
            return false;
        using (text)
        {
            Exception? failed = null;
            try
            {
                if (text.Peek() < 0)
                {
                    Finish(text);
                    return false;
                }
                table.SourceLength = (text as UTextDecoding.DecodingReader)?.SourceLength;
                new USimpleXmlParser().Parse(text, table);
            }
            catch (Exception e)
            {
                failed = e;
            }
            // the decoding warnings come first, as when the file is read whole before it is parsed
            if (failed is not IOException)
            {
                try
                {
                    Finish(text);
                }
                catch (IOException e)
                {
                    failed = e;
                }
            }
            if (failed is IOException)
            {
                UFileReaderProxy.ReportReadFailure(failed);
                return false;
            }
            if (failed != null)
            {
                ULogger.Warn("parser xml error {0}.", ULogText.Lines(failed.ToString()));
                return false;
            }
        }
        return table.HasRoot;
    }

    static void Finish(TextReader text)
    {
        if (text is UTextDecoding.DecodingReader decoding)
            decoding.Finish();
    }

    /// <summary>An integer-keyed table from a tree; a key that is no integer throws. Type marks are cut from column tags.</summary>
    public static Dictionary<int, Dictionary<string, string>> LoadIntMap(UXmlElement? xml, string? source)
    {
        var table = new IntTableBuilder(source ?? "", deferWarnings: false);
        var rows = xml?.Children;
        if (rows == null)
            return table.Table;
        for (int index = 0; index < rows.Count; index++)
        {
            var row = rows[index];
            if (row.Children == null || row.Children.Count == 0)
            {
                table.EmptyRow(index);
                continue;
            }
            string? keyText = row.Children[0].Text;
            if (!table.BeginRow(index, keyText, keyText != null))
                continue;
            for (int i = 1; i < row.Children.Count; i++)
            {
                var cell = row.Children[i];
                if (table.Column(cell.Tag) is { } column)
                    table.Cell(column, cell.Text);
                else
                    table.DuplicateCell(cell.Tag, cell.ToString());
            }
            table.EndRow();
        }
        return table.Table;
    }

    /// <summary>A string-keyed table from a tree; a row without children or key text throws. Column tags stay as written.</summary>
    public static Dictionary<string, Dictionary<string, string>> LoadMap(UXmlElement? xml)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var rows = xml?.Children;
        if (rows == null)
            return table;
        for (int index = 0; index < rows.Count; index++)
        {
            var row = rows[index];
            if (row.Children == null || row.Children.Count == 0)
                throw new FormatException("row " + (index + 1) + " has no key element");
            string key = (row.Children[0].Text ?? throw new FormatException("row " + (index + 1) + " has no key text")).Trim();
            if (table.ContainsKey(key))
            {
                ULogger.Warn("Key {0} already exist, in {1}.", key, xml!.ToString());
                continue;
            }
            table.Add(key, ReadCells(row, index, cutMarks: false));
        }
        return table;
    }

    /// <summary>A string-keyed table from a file; false with null on any failure, a missing file included.</summary>
    public bool LoadMap(string fileName, out Dictionary<string, Dictionary<string, string>>? map)
    {
        try
        {
            var xml = Load(fileName);
            map = xml == null ? null : LoadMap(xml);
            return map != null;
        }
        catch (Exception)
        {
            map = null;
            return false;
        }
    }

    /// <summary>A string-keyed table from a file, <paramref name="key"/> being its bare name; failures reach the caller.</summary>
    public Dictionary<string, Dictionary<string, string>> LoadMap(string fileName, out string key)
    {
        key = UCoreUtil.GetFileNameWithoutExtention(fileName.Replace('\\', '/'));
        var xml = Load(fileName) ?? throw new FileNotFoundException("File not exist: " + fileName, fileName);
        return LoadMap(xml);
    }

    static Dictionary<string, string> ReadCells(UXmlElement row, int index, bool cutMarks)
    {
        var cells = new Dictionary<string, string>(row.Children!.Count, StringComparer.Ordinal);
        for (int i = 1; i < row.Children.Count; i++)
        {
            var cell = row.Children[i];
            string column = cutMarks ? ColumnName(cell.Tag) : cell.Tag;
            if (cells.ContainsKey(column))
            {
                ULogger.Warn("Key {0} already exist, index {1} of {2}.", cell.Tag, index, cell.ToString());
                continue;
            }
            cells.Add(column, cell.Text?.Trim() ?? string.Empty);
        }
        return cells;
    }

    static string ColumnName(string tag)
    {
        if (tag.Length <= 2)
            return tag;
        foreach (var mark in kTypeMarks)
        {
            if (tag.EndsWith(mark, StringComparison.Ordinal))
                return tag[..^2];
        }
        return tag;
    }
}
