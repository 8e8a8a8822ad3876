/*
 * Forwards script calls to the ULuaRawImage behind behbase. Most operations go through Open and
 * are dropped when it yields null. Stop and OnClose read rawImage instead, which does not test
 * IsClose, so they reach a widget that is still alive.
 */
using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>The script facade of a raw image: screen captures, actor previews and video.</summary>
public class ULuaRawImagePort : ULuaUIBasePort
{
    const string kName = "ULuaRawImagePort";
    const float kAmbient = RenderTask.kDefaultAmbient;

    ULuaRawImage? _rawImage;

    internal ULuaRawImage? rawImage
    {
        get
        {
            if (!_rawImage.IsAlive() && Alive)
                _rawImage = behbase as ULuaRawImage;
            return _rawImage.IsAlive() ? _rawImage : null;
        }
    }

    ULuaRawImage? Open(string operation) => Forward(ref _rawImage, kName, operation);

    /// <summary>
    /// With the defaults a 1920 pixel wide screen is captured 240 wide, each pixel averaged over a
    /// 3x3 box.
    /// </summary>
    public void CaptureScreen(int scale = 8, int blur = 1) => Open(nameof(CaptureScreen))?.CaptureScreen(scale, blur);

    /// <summary>
    /// An offset_Y of 0 or less takes the height from the actor's box collider, if it has one.
    /// </summary>
    public void CreatePreviewActor(IActor? actor, string? cubemapPath, float offset_Y, float ar = kAmbient, float ag = kAmbient, float ab = kAmbient,
        float _Intensity = 0.429f, bool SceneLight = true, float dr = 0.82f, float dg = 0.77f, float db = 0.72f, float difIntensity = 1f) =>
        Open(nameof(CreatePreviewActor))?.CreatePreviewActor(actor, cubemapPath, offset_Y, ar, ag, ab, _Intensity, SceneLight, dr, dg, db, difIntensity);

    public void SetCameraRotation(float angle) => Open(nameof(SetCameraRotation))?.SetCameraRotation(angle);

    public void SetCameraAngle(float angle) => Open(nameof(SetCameraAngle))?.SetCameraAngle(angle);

    public void SetRotateSpeed(float RotateSpeed, float Angle_Z = 0) => Open(nameof(SetRotateSpeed))?.SetRotateSpeed(RotateSpeed, Angle_Z);

    public void SetRendererMode(int Mode) => Open(nameof(SetRendererMode))?.SetRendererMode(Mode);

    /// <summary>
    /// Ignored by the widget outside manual mode, so SetRendererMode(2) must come first.
    /// </summary>
    public void SetManualSpeed(float Speed) => Open(nameof(SetManualSpeed))?.SetManualSpeed(Speed);

    public void PlayVideo(string? path, int width, int height, Action? onFinished, float volume) =>
        Open(nameof(PlayVideo))?.PlayVideo(path, width, height, onFinished, volume);

    /// <summary>Stops the video, also on a closed facade.</summary>
    public void Stop()
    {
        // Also ends a wait for preparation; onFinished is then not called.
        rawImage?.StopVideo();
    }

    public override void OnClose()
    {
        // Releases preview and capture, but a running video plays on until it ends or Stop is
        // called.
        rawImage?.OnClose();
    }

    public override UIType GetUIType() => UIType.RawImage;
}
