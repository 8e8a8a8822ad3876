using Vantor.Native;

namespace Vantor;

/// <summary>The calls the content update makes into <c>qnet</c>; a seam so tests can play progress codes the stand-in never gives.</summary>
public interface IContentUpdateNative
{
    void StartUpdateRes(bool bHTTPS, string hostDIR, int portDIR, string path, string hostCDN, int portCDN, string cdnDirname, string respath, bool needComform);

    void StartDownloadUpdate();

    int CheckUpdateProgress();

    int CheckUpdateResState(ref QNET.UpdateResState state);

    void SetHttpSpeedLimit(float speed);
}

/// <summary>The real library.</summary>
public sealed class UQNetContentUpdate : IContentUpdateNative
{
    public static readonly UQNetContentUpdate Instance = new();

    public void StartUpdateRes(bool bHTTPS, string hostDIR, int portDIR, string path, string hostCDN, int portCDN, string cdnDirname, string respath, bool needComform)
        => QNetDll.StartUpdateRes(bHTTPS, hostDIR, portDIR, path, hostCDN, portCDN, cdnDirname, respath, needComform);

    public void StartDownloadUpdate() => QNetDll.StartDownloadUpdate();

    public int CheckUpdateProgress() => QNetDll.CheckUpdateProgress();

    public int CheckUpdateResState(ref QNET.UpdateResState state) => QNetDll.CheckUpdateResState(ref state);

    public void SetHttpSpeedLimit(float speed) => QNetDll.SetHttpSpeedLimit(speed);
}
