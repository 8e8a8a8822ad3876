namespace Vantor;

/// <summary>One downloaded text: the HTTP status (−2 for a network error) and the body or the error text.</summary>
public class PreDownloadItem
{
    public int code;
    public string data;

    public PreDownloadItem(int code, string data)
    {
        this.code = code;
        this.data = data;
    }
}
