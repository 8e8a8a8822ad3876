namespace Vantor;

/// <summary>
/// Class-wide facade through which scripts reach engine-level services that belong to no scene
/// object. Each concern lives in its own partial file.
/// </summary>
public static partial class UEngine
{
}
