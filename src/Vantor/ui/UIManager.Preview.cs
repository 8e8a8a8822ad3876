using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.UI.UILuaBehaviour;

public partial class UIManager
{
    public const string kPreviewCameraName = "PreviewCamera";

    /// <summary>The engine layer of actors shown in previews; only the preview camera draws it.</summary>
    public const string kPreviewLayerName = "UI_Preview";

    /// <summary>Layer number given to <see cref="kPreviewLayerName"/> by the interface scene.</summary>
    public const int kPreviewLayer = 9;

    const float kPreviewSize = 3f;

    /// <summary>Slots start this far from the world origin along x and y, so previews never meet the game world.</summary>
    const float kSlotOrigin = 10000f;

    const float kSlotStep = 100f;

    /// <summary>The world offset of preview slot <paramref name="i"/>.</summary>
    public static Vector3 GetPreviewPosition(int i) => new(kSlotOrigin + kSlotStep * i, kSlotOrigin + kSlotStep * i, 0);

    /// <summary>
    /// The preview camera and light of the interface scene: a disabled orthographic camera that sees only the
    /// preview layer and clears to transparent, so a preview shows over its panel, and its directional light,
    /// switched on only while a job renders.
    /// </summary>
    static void CreatePreviewContent(World world)
    {
        Layers.Define(kPreviewLayer, kPreviewLayerName);
        var camObj = new SceneObject(world, kPreviewCameraName) { Layer = kPreviewLayer };
        camObj.KeepAliveAcrossLoads();
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = kPreviewSize;
        cam.CullingMask = 1 << kPreviewLayer;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0, 0);
        cam.Enabled = false;
        var lightObj = new SceneObject(world, kPreviewLightName) { Layer = kPreviewLayer };
        lightObj.KeepAliveAcrossLoads();
        var light = lightObj.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        // lit only while a job renders: the frame uses the first enabled sun, which must stay the game's own
        light.Enabled = false;
        lightObj.Transform.Rotation = Rotations.FromEuler(new Vector3(30, 180, 0));
    }

    void SetupPreviewCamera()
    {
        var obj = World.Find(kPreviewCameraName);
        var cam = obj?.GetComponent<Camera>();
        if (cam == null)
            return;
        mCameraPreview = cam;
        cam.OrthographicSize = kPreviewSize;
        obj!.Transform.Position = new Vector3(0, 0, distance);
        obj.Transform.SetLocalEuler(new Vector3(0, -180, 0));
        SetCameraRotation(45, 0, null);
    }

    /// <summary>Puts the preview camera on its orbit for a job (or, without one, unturned).</summary>
    internal void SetCameraRotation(float angle, float offset, RenderTask? task)
    {
        if (!mCameraPreview.IsAlive())
            return;
        var t = mCameraPreview!.Transform;
        float r = angle * 0.017453292f;
        t.Position = new Vector3(0, MathF.Sin(r) * distance + offset, MathF.Cos(r) * distance);
        var centre = new Vector3(0, offset, 0);
        if (task != null)
        {
            t.RotateAround(centre, Vector3.UnitY, task.Angle_Y);
            if (UIPreviewLight.IsAlive())
            {
                var e = Rotations.ToEuler(UIPreviewLight!.Transform.Rotation);
                UIPreviewLight.Transform.Rotation = Rotations.FromEuler(new Vector3(e.X, task.Angle_Y + 180, e.Z));
            }
        }
        t.LookAt(centre, Vector3.UnitY);
    }

    /// <summary>
    /// Renders one job at slot <paramref name="i"/> with its own lighting, moving its actor first when the job's
    /// place in the list changed; the scene's ambient colour and reflection are put back afterwards.
    /// </summary>
    internal void Render(RenderTask? task, int i)
    {
        if (task?.mRenderObject?.GetGameObj() is not { IsDestroyed: false } actorObj)
            return;
        // without the camera or the light nothing can be drawn as the job asks
        if (!mCameraPreview.IsAlive() || !UIPreviewLight.IsAlive() || !mUIPreviewLight.IsAlive())
            return;
        var cam = mCameraPreview!;
        SetCameraRotation(task.Angle, task.offset_Y, task);
        var lighting = Host.Lighting;
        var ambient = lighting.Ambient;
        float reflection = lighting.ReflectionIntensity;
        var cube = lighting.CustomReflection;
        lighting.Ambient = task.ambColor;
        lighting.ReflectionIntensity = task.Intensity;
        lighting.CustomReflection = task.mCubeMap;
        if (task.SceneLight)
        {
            mUIPreviewLight!.Color = task.difColor;
            mUIPreviewLight.Intensity = task.difIntensity;
        }
        else
        {
            UIPreviewLight!.SetActive(false);
        }
        if (task.index != i)
        {
            actorObj.Transform.Position += GetPreviewPosition(i) - GetPreviewPosition(task.index);
            task.index = i;
        }
        var slot = GetPreviewPosition(i);
        cam.Transform.Position += slot;
        cam.Enabled = true;
        bool lightWasOn = mUIPreviewLight!.Enabled;
        mUIPreviewLight.Enabled = true;
        try
        {
            cam.TargetTexture = task.mTexture;
            cam.Render();
        }
        finally
        {
            if (!task.SceneLight && UIPreviewLight.IsAlive())
                UIPreviewLight!.SetActive(true);
            cam.Transform.Position -= slot;
            lighting.Ambient = ambient;
            lighting.ReflectionIntensity = reflection;
            lighting.CustomReflection = cube;
            cam.Enabled = false;
            if (mUIPreviewLight.IsAlive())
                mUIPreviewLight!.Enabled = lightWasOn;
        }
    }
}
