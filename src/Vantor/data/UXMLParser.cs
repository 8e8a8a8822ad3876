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
            ULogger.Warn("parser xml error {0}.", e.ToString());
            return null;
        }
    }

    /// <summary>
    /// Re-indents an XML text, one tab per level. Document types are refused as the client's own
    /// parser refuses them; a text that is not well-formed throws.
    /// </summary>
    public static string Format(string text)
    {
        var readerSettings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
        };
        var writerSettings = new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "\t",
            NewLineChars = Environment.NewLine,
            NewLineHandling = NewLineHandling.Replace,
            OmitXmlDeclaration = true,
        };
        var sb = new StringBuilder(text.Length + text.Length / 4);
        using (var reader = XmlReader.Create(new StringReader(text), readerSettings))
        using (var writer = XmlWriter.Create(sb, writerSettings))
        {
            // Streamed node by node: no document is held, and nesting depth costs no call stack.
            while (!reader.EOF)
            {
                if (reader.ReadState == ReadState.Initial)
                {
                    reader.Read();
                }
                else if (reader.NodeType == XmlNodeType.XmlDeclaration)
                {
                    // Written back as it stood; the writer would name its own (UTF-16) encoding instead.
                    writer.WriteRaw("<?xml " + reader.Value + "?>" + Environment.NewLine);
                    reader.Read();
                }
                else
                {
                    writer.WriteNode(reader, true);
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes a re-indented XML text as UTF-8 without byte-order mark. The text is formatted first and
    /// written beside the target, then moved over it, so a malformed text or a failed write leaves the
    /// old file as it was.
    /// </summary>
    public static void SaveText(string fileName, string text)
    {
        string formatted = Format(text);
        WriteAside(fileName, kUtf8NoBom.GetBytes(formatted));
    }

    /// <summary>Writes the bytes as they are; an old file is replaced only once the new one is complete.</summary>
    public static void SaveBytes(string fileName, byte[] buffer) => WriteAside(fileName, buffer);

    static void WriteAside(string fileName, byte[] bytes)
    {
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
