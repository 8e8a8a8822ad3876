namespace Vantor.Data;

/// <summary>Malformed XML, with the position just after the last character read.</summary>
public class USimpleXmlParserException : SystemException
{
    public USimpleXmlParserException(string msg, int line, int column)
        : base(string.Format("{0}. At ({1},{2})", msg, line, column))
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }

    public int Column { get; }
}
