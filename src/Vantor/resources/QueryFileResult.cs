namespace Vantor;

/// <summary>The answer to a file query.</summary>
public enum QueryFileResult
{
    /// <summary>Found; the out values are valid.</summary>
    eOK = 0,
    /// <summary>The entry exists but holds no data.</summary>
    eEmpty = 1,
    /// <summary>Not found or not readable.</summary>
    eFailed = 2,
}

/// <summary>Reads a whole file as bytes; null when it cannot.</summary>
public delegate byte[]? delegate_ReadBinary(string path);

/// <summary>Reads a whole file as text.</summary>
public delegate string? delegate_ReadString(string path);

public delegate bool delegate_Exists(string path);

/// <summary>Finds the file holding an entry and the entry's byte offset in it.</summary>
public delegate QueryFileResult delegate_QueryFile(string path, out string realPath, out int offset);
