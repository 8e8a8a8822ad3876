using System.Collections;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Routines;

namespace Vantor;

/// <summary>
/// Screen captures for the scripts, taken at the end of a frame by a routine on the game's host component:
/// with the interface the finished frame as JPEG, without it the main camera alone rendered off screen as PNG.
/// </summary>
public static class ScreenShot
{
    /// <summary>
    /// Starts a capture into <paramref name="Path"/> (used as given: absolute or relative to the working folder; its
    /// folder must exist; an existing file is replaced) and returns at once; <paramref name="callBack"/> gets the
    /// path once the file is written. A failure is logged and the callback not called.
    /// </summary>
    public static void CaptureScreen(string Path, Action<string>? callBack, bool IsUI)
    {
        var env = UCore.GameEnv;
        if (!EngineObject.IsAlive(env))
        {
            ULogger.Error("CaptureScreen {0}: the game host that runs routines is not there", Path);
            return;
        }
        env!.StartRoutine(IsUI ? WithInterface(Path, callBack) : CameraOnly(Path, callBack));
    }

    static IEnumerator WithInterface(string path, Action<string>? callBack)
    {
        if (!CheckPath(path))
            yield break;
        yield return WaitEndOfFrame.Instance;
        var backend = GameHost.Current!.Renderer;
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        var texture = backend.CreateTexture(w, h, TexelFormat.RGB24, "ScreenShot");
        if (texture == null)
            yield break;
        byte[]? bytes = null;
        var active = RenderTexture.Active;
        try
        {
            // the screen itself, whatever was left active
            RenderTexture.Active = null;
            bytes = Read(texture, w, h, png: false);
        }
        finally
        {
            RenderTexture.Active = active;
            backend.Unload(texture);
        }
        Finish(path, bytes, callBack);
    }

    static IEnumerator CameraOnly(string path, Action<string>? callBack)
    {
        if (!CheckPath(path))
            yield break;
        yield return WaitEndOfFrame.Instance;
        var camera = Camera.Main;
        if (camera == null)
        {
            ULogger.Error("CaptureScreen {0}: there is no main camera to render", path);
            yield break;
        }
        var backend = GameHost.Current!.Renderer;
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        var target = RenderTexture.GetTemporary(w, h, 0);
        var texture = target != null ? backend.CreateTexture(w, h, TexelFormat.RGB24, "ScreenShot") : null;
        byte[]? bytes = null;
        var previousTarget = camera.TargetTexture;
        try
        {
            if (target != null && texture != null)
            {
                camera.TargetTexture = target;
                camera.Render();
                RenderTexture.Active = target;
                bytes = Read(texture, w, h, png: true);
            }
        }
        finally
        {
            // the camera goes back to what it drew into before (the screen for the main camera)
            camera.TargetTexture = previousTarget;
            RenderTexture.Active = null;
            RenderTexture.ReleaseTemporary(target);
            if (texture != null)
                backend.Unload(texture);
        }
        Finish(path, bytes, callBack);
    }

    /// <summary>The active target (or the screen) read into the texture, uploaded and encoded; null when it cannot be read.</summary>
    static byte[]? Read(Texture texture, int w, int h, bool png)
    {
        if (!texture.ReadPixels(0, 0, w, h, 0, 0))
            return null;
        texture.Apply();
        return png ? texture.EncodeToPNG() : texture.EncodeToJPG();
    }

    static bool CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error("CaptureScreen: no file path given");
            return false;
        }
        string? folder;
        try
        {
            folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            ULogger.Error("CaptureScreen {0}: not a usable file path: {1}", path, e.Message);
            return false;
        }
        if (folder != null && !Directory.Exists(folder))
        {
            ULogger.Error("CaptureScreen {0}: the folder {1} does not exist", path, folder);
            return false;
        }
        return true;
    }

    static void Finish(string path, byte[]? bytes, Action<string>? callBack)
    {
        if (bytes == null)
        {
            ULogger.Error("CaptureScreen {0}: the screen could not be read", path);
            return;
        }
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ULogger.Error("CaptureScreen {0}: the file cannot be written: {1}", path, e.Message);
            return;
        }
        try
        {
            callBack?.Invoke(path);
        }
        catch (Exception e)
        {
            ULogger.Error("CaptureScreen {0}: the callback failed: {1}", path, e.Message);
        }
    }
}
