using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Renders the scene's depth before the main camera draws, through a hidden camera with the replacement
/// shader "Custom/RenderDepth" (matched on "RenderType"), and publishes it as the global texture "_GDepthTexture".
/// The target keeps the size it was first made with.
/// </summary>
public class UDepthRenderer : Behaviour
{
    public const string kShaderName = "Custom/RenderDepth";
    public const string kDepthTexture = "_GDepthTexture";

    protected RenderTexture? mDepthTexture;
    protected Camera? mCamera;
    protected Camera? mDepthCamera;
    protected SceneObject? mCameraGO;
    public Shader? mShader;

    /// <summary>The depth target while there is one.</summary>
    public RenderTexture? DepthTexture => mDepthTexture;

    /// <summary>The hidden depth camera while there is one.</summary>
    public Camera? DepthCamera => mDepthCamera;

    protected override void OnEnable() => mShader ??= UShaderManager.FindDrawable(kShaderName);

    protected override void OnDisable()
    {
        mCameraGO?.DestroyNow();
        mCameraGO = null;
        mDepthCamera = null;
        RenderTexture.ReleaseTemporary(mDepthTexture);
        mDepthTexture = null;
    }

    protected override void OnPreRender()
    {
        mCamera ??= GetComponent<Camera>();
        if (mCamera is not { IsDestroyed: false } main)
            return;
        mDepthTexture ??= RenderTexture.GetTemporary(main.PixelWidth, main.PixelHeight, 0, RenderTextureFormat.Depth);
        if (mCameraGO is not { IsDestroyed: false })
        {
            mCameraGO = new SceneObject(SceneObject.World, "DepthCamera") { HideFlags = HideFlags.HideAndDontSave };
            mCameraGO.KeepAliveAcrossLoads();
            var cam = mCameraGO.AddComponent<Camera>();
            cam.CopyFrom(main);
            cam.AllowHDR = false;
            cam.AllowMSAA = false;
            cam.DepthTextureMode = DepthTextureMode.None;
            cam.RenderingPath = RenderingPath.VertexLit;
            cam.ClearFlags = CameraClear.SolidColor;
            cam.BackgroundColor = new Color(1, 1, 1, 1);
            cam.Enabled = false;
            cam.Depth = main.Depth - 10;
            mDepthCamera = cam;
        }
        var depthCam = mDepthCamera!;
        depthCam.Transform.Position = main.Transform.Position;
        depthCam.Transform.Rotation = main.Transform.Rotation;
        depthCam.Transform.LocalScale = main.Transform.LocalScale;
        depthCam.TargetTexture = mDepthTexture;
        if (mShader != null)
            depthCam.RenderWithShader(mShader, "RenderType");
        Host.Renderer.Globals.SetTexture(kDepthTexture, mDepthTexture?.Texture);
    }
}
