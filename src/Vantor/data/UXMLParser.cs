using System.Text;
using System.Xml;

using Vantor.Data;

namespace Vantor;

/// <summary>The XML front end: text to element tree, re-indenting, and file writes.</summary>
public partial class UXMLParser
{
    static readonly UTF8Encoding kUtf8NoBom = new(false);

    /// <summary>The root parsed from <paramref name="xml"/>, or null (with a warning) when it does not parse.</summary>
    public static UXmlElement? LoadXML(string xml)
    {
        try
        {
            var parser = new USecurityParser();
            parser.LoadXml(xml);
            return parser.ToXml();
        }
        catch (Exception e)
        {
            ULogger.Warn("parser xml error {0}.", ULogText.Lines(e.ToString()));
            return null;
        }
    }

    /// <summary>Deepest indentation written: past it lines keep this many tabs, so the output stays linear in the input.</summary>
    public const int kMaxIndentLevels = 64;

    /// <summary>
    /// Re-indents an XML text, one tab per level (at most <see cref="kMaxIndentLevels"/>). Document types are
    /// refused as the client's own parser refuses them; a text that is not well-formed throws.
    /// </summary>
    public static string Format(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var readerSettings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
        };
        // the writer's own indentation writes depth tabs on every line, quadratic in the depth; ours is capped
        var writerSettings = new XmlWriterSettings
        {
            Indent = false,
            NewLineChars = Environment.NewLine,
            NewLineHandling = NewLineHandling.Replace,
            OmitXmlDeclaration = true,
        };
        var sb = new StringBuilder(text.Length + text.Length / 4);
        var state = new FormatState();
        using (var reader = XmlReader.Create(new StringReader(text), readerSettings))
        using (var writer = XmlWriter.Create(sb, writerSettings))
        {
            // streamed node by node: no document is held, and nesting depth costs no call stack
            reader.Read();
            while (!reader.EOF)
            {
                state.Write(reader, writer);
                reader.Read();
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Indentation as the platform writer lays it out: every element, comment and instruction on a line of its
    /// own, except inside content that holds text (mixed content), which is written as it stands.
    /// </summary>
    sealed class FormatState
    {
        readonly List<(bool mixed, bool hasContent)> mOpen = [];
        bool mWrote;
        bool mMixed;

        public void Write(XmlReader reader, XmlWriter writer)
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.XmlDeclaration:
                    // written back as it stood; the writer would name its own (UTF-16) encoding instead
                    writer.WriteRaw("<?xml " + reader.Value + "?>" + Environment.NewLine);
                    break;
                case XmlNodeType.Element:
                    Indent(writer, reader.Depth);
                    MarkContent();
                    writer.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                    bool empty = reader.IsEmptyElement;
                    writer.WriteAttributes(reader, true);
                    mWrote = true;
                    if (empty)
                        writer.WriteEndElement();
                    else
                        mOpen.Add((mMixed, false));
                    break;
                case XmlNodeType.EndElement:
                    var (mixed, hasContent) = mOpen[^1];
                    mOpen.RemoveAt(mOpen.Count - 1);
                    if (hasContent)
                        Indent(writer, reader.Depth);
                    writer.WriteFullEndElement();
                    mMixed = mixed;
                    break;
                case XmlNodeType.Text:
                    Text();
                    writer.WriteString(reader.Value);
                    break;
                case XmlNodeType.CDATA:
                    Text();
                    writer.WriteCData(reader.Value);
                    break;
                case XmlNodeType.SignificantWhitespace:
                    Text();
                    writer.WriteWhitespace(reader.Value);
                    break;
                case XmlNodeType.EntityReference:
                    Text();
                    writer.WriteEntityRef(reader.Name);
                    break;
                case XmlNodeType.Comment:
                    Indent(writer, reader.Depth);
                    MarkContent();
                    writer.WriteComment(reader.Value);
                    mWrote = true;
                    break;
                case XmlNodeType.ProcessingInstruction:
                    Indent(writer, reader.Depth);
                    MarkContent();
                    writer.WriteProcessingInstruction(reader.Name, reader.Value);
                    mWrote = true;
                    break;
            }
        }

        void Text()
        {
            MarkContent();
            mMixed = true;
            mWrote = true;
        }

        void MarkContent()
        {
            if (mOpen.Count > 0)
                mOpen[^1] = (mOpen[^1].mixed, true);
        }

        static readonly string?[] kIndents = new string?[kMaxIndentLevels + 1];

        void Indent(XmlWriter writer, int depth)
        {
            if (!mWrote || mMixed)
                return;
            int n = Math.Min(depth, kMaxIndentLevels);
            writer.WriteWhitespace(kIndents[n] ??= Environment.NewLine + new string('\t', n));
        }
    }

    /// <summary>
    /// Writes a re-indented XML text as UTF-8 without byte-order mark. The text is formatted first and
    /// written beside the target, then moved over it, so a malformed text or a failed write leaves the
    /// old file as it was.
    /// </summary>
    public static void SaveText(string? fileName, string? text)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            ULogger.Error("{0}", "UXMLParser.SaveText: no file name");
            return;
        }
        string formatted = Format(text);
        WriteAside(fileName, kUtf8NoBom.GetBytes(formatted));
    }

    /// <summary>Writes the bytes as they are; an old file is replaced only once the new one is complete.</summary>
    public static void SaveBytes(string? fileName, byte[]? buffer) => WriteAside(fileName, buffer ?? []);

    static void WriteAside(string? fileName, byte[] bytes)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            ULogger.Error("{0}", "UXMLParser: no file name to write");
            return;
        }
        string folder = UCoreUtil.GetDirectoryName(fileName.Replace('\\', '/'));
        if (folder.Length > 0)
            UCoreUtil.CreateFolder(folder);
        string temp = fileName + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(temp, fileName, true);
        }
        catch
        {
            UCoreUtil.DeleteFile(temp);
            throw;
        }
    }
}
