using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;

namespace Vantor;

public static partial class UEngine
{
    static QualitySettings? Quality => GameHost.Current?.Quality;

    /// <summary>One pixel light, the engine level applied at once, then the graphic-level option (fires when it changes).</summary>
    public static void SetQualityLevel(int level)
    {
        if (Quality is { } q)
        {
            q.PixelLightCount = 1;
            q.SetQualityLevel(level, true);
        }
        UGameSettings.GraphicLevel = level;
    }

    public static void SetMasterTextureLimit(int limit)
    {
        if (Quality is { } q)
            q.MasterTextureLimit = limit;
    }

    /// <summary>1 per texture, 2 forced on; any other value disables it.</summary>
    public static void SetAnisotropicFiltering(int limit)
    {
        if (Quality is { } q)
            q.AnisotropicFiltering = limit is 1 or 2 ? (AnisotropicFiltering)limit : AnisotropicFiltering.Disable;
    }

    public static void SetMaximumLODLevel(int level)
    {
        if (Quality is { } q)
            q.MaximumLODLevel = level;
    }

    public static void SetShadowCascades(int level)
    {
        if (Quality is { } q)
            q.ShadowCascades = level;
    }

    /// <summary>1 medium, 2 high; any other value low.</summary>
    public static void SetShadowResolution(int level)
    {
        if (Quality is { } q)
            q.ShadowResolution = level is 1 or 2 ? (ShadowResolution)level : ShadowResolution.Low;
    }

    public static void EnableShadow(bool enable)
    {
        if (Quality is { } q)
            q.Shadows = enable ? ShadowQuality.All : ShadowQuality.Disable;
    }

    public static void EnableVSyncCount(bool bSync)
    {
        if (Quality is { } q)
            q.VSyncCount = bSync ? 1 : 0;
    }

    public static void SetMaxFrameRate(int fps)
    {
        if (GameHost.Current is { } h)
            h.Time.TargetFrameRate = fps;
    }

    public static void SetTimeScale(float scale)
    {
        if (GameHost.Current is { } h)
            h.Time.TimeScale = scale;
    }

    /// <summary>0 not reachable, 1 carrier data, 2 local network.</summary>
    public static int GetNetworkReachability() => (int)USystemConfig.Platform.Reachability;

    public static void OpenURL(string url) => USystemConfig.Platform.OpenURL(url);

    public static void CopyToClipboard(string str) => USystemConfig.Platform.Clipboard = str ?? string.Empty;

    public static bool BitMask_And(int bit, int mask) => (bit & mask) != 0;

    public static bool BitMask_And(long bit, long mask) => (bit & mask) != 0;

    /// <summary>The bits of <paramref name="bit"/> with the mask's bits cleared.</summary>
    public static int BitMask_Xor(int bit, int mask) => bit & ~mask;

    public static long BitMask_Xor(long bit, long mask) => bit & ~mask;

    /// <summary>Asks the main component to throw the script environment away and start the game again.</summary>
    public static void RebuildLuaEnv() => UEventDispatcher.FireEvent(UGameEvents.E_Option_RebuildLuaEnv, true);

    /// <summary>pos + heading(euler.y) × dist on the ground; angle plays no part.</summary>
    public static Vector3 GetTargetPos(Vector3 pos, Vector3 euler, float angle, float dist)
        => pos + UMathFunc.AngleToVector3(euler.Y * kDegToRad) * dist;

    /// <summary>The level-of-detail variant of a model path for the current graphic level, when that asset exists.</summary>
    public static string GetRealModelPath(string path, bool isPlayer, bool isMainPlayer)
    {
        var s = USystemConfig.Instance;
        int level = UGameSettings.GraphicLevel;
        string? suffix = isMainPlayer ? s.GetMainPlayerModelSuffix(level)
            : isPlayer ? s.GetPlayerModelSuffix(level)
            : s.GetModelSuffix(level);
        if (string.IsNullOrEmpty(suffix))
            return path;
        string candidate = UCoreUtil.GetFilePathWithoutExtention(path) + suffix + UCoreUtil.GetFileExtention(path);
        return AssetExists(candidate) ? candidate : path;
    }
}
