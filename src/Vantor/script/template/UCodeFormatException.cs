namespace Vantor.Scripting;

/// <summary>A malformed template: a stray "%&gt;", an unclosed "&lt;%", or nothing to generate.</summary>
public class UCodeFormatException : Exception
{
}
