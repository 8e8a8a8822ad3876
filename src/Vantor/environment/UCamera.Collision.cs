using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Scripting;

namespace Vantor;

// What lies between the camera and the world: the collision step with its five casts, the fading of marked
// occluders, the layers the casts skip and the camera does not draw, per-layer cull distances, the timed
// black-screen mode and the screen pick.
public partial class UCamera
{
    /// <summary>The near-plane corners at the desired camera position.</summary>
    public struct SClipPlane
    {
        public Vector3 mUpperLeft;
        public Vector3 mUpperRight;
        public Vector3 mLowerLeft;
        public Vector3 mLowerRight;
    }

    /// <summary>What a fade changed on one material, so the restore can give it back whole.</summary>
    internal readonly record struct SFadeState(Shader Shader, float Alpha, int RenderQueue);

    /// <summary>Layer mask of the screen pick: every layer but layer 2.</summary>
    internal const int kHitTestMask = -5;

    /// <summary>How far the screen pick reaches.</summary>
    internal const float kHitTestDistance = 256f;

    internal SClipPlane mClipPlane;
    internal readonly List<Renderer> m_FadeRenderers = new(32);
    internal readonly List<List<string>> m_FadeMaterials = new(32);
    internal readonly List<List<SFadeState>> m_FadeStates = new(32);
    internal CameraClear mCameraClearFlag;
    internal Color mCameraClearFlagColor;
    internal int mCullingMask;
    internal uint mBlackScreenTimeID;
    internal SHitResult mHitResult;

    // the corner casts: upper left, upper right, lower left, lower right
    static readonly (float sx, float sy)[] kCorners = [(-1, 1), (1, 1), (-1, -1), (1, -1)];

    /// <summary>The layers the collision casts skip; writing the list does not rebuild the mask.</summary>
    [UBlackList]
    public List<int> IgnoreCastLayer
    {
        get => mIgnoreCastLayer;
        set => mIgnoreCastLayer = value ?? [];
    }

    float NearClip => IsAlive(mCamera) ? mCamera!.NearClip : 0f;

    /// <summary>Step 8 of the orbit: pulls the camera in at once before an obstacle, and lets it glide out again.</summary>
    partial void CollisionStep()
    {
        float c = CheckCameraClipPlane(GetLookPos(), mDesiredPosition);
        bool free = c == -1f;
        if (free)
            c = mStatus.mDistance;
        else
            mStatus.mDistance = c;
        c -= NearClip;
        mStatus.mDistance = c;
        if (free || mLastDistance < c)
        {
            c = SmoothDamp(mLastDistance, c, ref mDistanceVel, mCamDistanceSpeed, FrameTime);
            mStatus.mDistance = c;
        }
        if (c < mDistanceMin)
        {
            c = mDistanceMin;
            mStatus.mDistance = c;
        }
        mLastDistance = c;
        mDesiredPosition = GetCameraPosition(mRotateYSmooth, mRotateXSmooth, c);
    }

    /// <summary>
    /// The free distance from <paramref name="from"/> towards <paramref name="to"/> by the centre cast and the four
    /// near-plane corner casts, or −1 when nothing blocks; marked occluders met on the way are faded instead.
    /// </summary>
    internal float CheckCameraClipPlane(Vector3 from, Vector3 to)
    {
        RestoreFadeObjects();
        if (!GetClipPlaneAt(to))
            return -1f;
        var physics = Host.Physics;
        float r = -1f;
        // triggers are no obstacles to the camera
        if (physics.Linecast(from, to, out var hit, mIgnoreCastLayerMask, false))
            r = FadeHitObject(hit) ? -1f : hit.distance - NearClip;
        var right = Transform.Right;
        var up = Transform.Up;
        Span<Vector3> corners = [mClipPlane.mUpperLeft, mClipPlane.mUpperRight, mClipPlane.mLowerLeft, mClipPlane.mLowerRight];
        for (int i = 0; i < 4; i++)
        {
            var (sx, sy) = kCorners[i];
            var offset = sx * right * mHalfPlaneWidth + sy * up * mHalfPlaneHeight;
            if (!physics.Linecast(from + offset, corners[i], out hit, mIgnoreCastLayerMask, false) || FadeHitObject(hit))
                continue;
            if (r == -1f || r > hit.distance)
                r = Vector3.Distance(from, hit.point - offset);
        }
        return r;
    }

    /// <summary>The near-plane corners at <paramref name="pos"/> by the camera's current axes; false without a camera.</summary>
    internal bool GetClipPlaneAt(Vector3 pos)
    {
        if (!IsAlive(mCamera))
            return false;
        var right = Transform.Right;
        var up = Transform.Up;
        var ahead = Transform.Forward * mCamera!.NearClip;
        Vector3 Corner(float sx, float sy) => pos + sx * right * mHalfPlaneWidth + sy * up * mHalfPlaneHeight + ahead;
        mClipPlane.mUpperLeft = Corner(-1, 1);
        mClipPlane.mUpperRight = Corner(1, 1);
        mClipPlane.mLowerLeft = Corner(-1, -1);
        mClipPlane.mLowerRight = Corner(1, -1);
        return true;
    }

    /// <summary>Fades the target of a hit collider marked <see cref="UColliderObject.EColliderType.eCT_Fade"/>; true when the hit passes through.</summary>
    internal bool FadeHitObject(RaycastHit hit)
    {
        var marker = hit.collider?.SceneObject.GetComponent<UColliderObject>();
        if (marker == null || marker.m_Type != UColliderObject.EColliderType.eCT_Fade || !IsAlive(marker.m_Target))
            return false;
        string? shader = USystemConfig.Instance.ShiedShader;
        foreach (var renderer in marker.m_Target!.GetComponentsInChildren<Renderer>(true))
        {
            var names = new List<string>(3);
            var states = new List<SFadeState>(3);
            if (SetMaterialsAlpha(renderer, shader, marker.m_Alpha, names, states))
            {
                m_FadeRenderers.Add(renderer);
                m_FadeMaterials.Add(names);
                m_FadeStates.Add(states);
            }
        }
        return true;
    }

    /// <summary>
    /// The fade: every material of the renderer's own takes the shader named <paramref name="shader"/> and the alpha
    /// in "_Color"; the shader names they had go to <paramref name="materials"/>. False without a renderer or materials.
    /// </summary>
    internal bool SetMaterialsAlpha(Renderer? renderer, string? shader, float alpha, List<string>? materials) =>
        SetMaterialsAlpha(renderer, shader, alpha, materials, null);

    bool SetMaterialsAlpha(Renderer? renderer, string? shader, float alpha, List<string>? materials, List<SFadeState>? states)
    {
        if (!IsAlive(renderer) || renderer!.MaterialCount == 0)
            return false;
        // a fade shader no one knows keeps each material's own, so the occluder still fades where it can
        var fade = UShaderManager.FindDrawable(shader);
        foreach (var m in renderer.Materials)
        {
            if (m == null || m.IsDestroyed)
                continue;
            materials?.Add(m.Shader.Name);
            states?.Add(new SFadeState(m.Shader, m.GetColor(Material.kColor).A, m.RenderQueue));
            if (fade != null)
                m.Shader = fade;
            m.SetColor(Material.kColor, m.GetColor(Material.kColor) with { A = alpha });
        }
        return true;
    }

    /// <summary>
    /// The restore: every material takes back the shader named in <paramref name="materials"/> at its index and
    /// "_Color" takes <paramref name="alpha"/>; false when the names do not match the materials one for one.
    /// </summary>
    internal bool SetMaterialsAlpha(Renderer? renderer, List<string>? materials, float alpha)
    {
        if (!IsAlive(renderer) || renderer!.MaterialCount == 0 || materials == null || materials.Count != renderer.MaterialCount)
            return false;
        var mats = renderer.Materials;
        for (int i = 0; i < mats.Length; i++)
        {
            if (mats[i] is not { IsDestroyed: false } m)
                continue;
            if (UShaderManager.FindDrawable(materials[i]) is { } s)
                m.Shader = s;
            m.SetColor(Material.kColor, m.GetColor(Material.kColor) with { A = alpha });
        }
        return true;
    }

    // The earlier state of each material whole: its shader, alpha and queue (a restore to alpha 1 would lose a
    // material that was see-through before).
    static bool Restore(Renderer? renderer, List<SFadeState> states)
    {
        if (!IsAlive(renderer) || renderer!.MaterialCount != states.Count)
            return false;
        var mats = renderer.Materials;
        for (int i = 0; i < mats.Length; i++)
        {
            if (mats[i] is not { IsDestroyed: false } m)
                continue;
            m.Shader = states[i].Shader;
            m.RenderQueue = states[i].RenderQueue;
            m.SetColor(Material.kColor, m.GetColor(Material.kColor) with { A = states[i].Alpha });
        }
        return true;
    }

    /// <summary>Undoes the last step's fades, last first, so a renderer faded twice ends with what it had before the first.</summary>
    internal void RestoreFadeObjects()
    {
        if (m_FadeRenderers.Count != m_FadeMaterials.Count || m_FadeRenderers.Count != m_FadeStates.Count)
            return;
        for (int i = m_FadeRenderers.Count - 1; i >= 0; i--)
            Restore(m_FadeRenderers[i], m_FadeStates[i]);
        m_FadeRenderers.Clear();
        m_FadeMaterials.Clear();
        m_FadeStates.Clear();
    }

    /// <summary>The camera's far clip distance (nothing without a camera).</summary>
    public void SetViewDistance(float viewDistance)
    {
        if (IsAlive(mCamera))
            mCamera!.FarClip = viewDistance;
    }

    /// <summary>Turns the camera's occlusion culling on or off (nothing without a camera).</summary>
    public void EnableOcclusion(bool enable)
    {
        if (IsAlive(mCamera))
            mCamera!.UseOcclusionCulling = enable;
    }

    /// <summary>The number of a layer name for a mask; an unknown name is warned about and answers −1.</summary>
    static int KnownLayer(string? layerName, string operation)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0)
            ULogger.Warn("UCamera.{0}: no layer is named {1}; skipped", operation, layerName ?? "(null)");
        return layer;
    }

    public void AddIgnoreCastLayer(string layerName)
    {
        int layer = KnownLayer(layerName, nameof(AddIgnoreCastLayer));
        if (layer < 0 || mIgnoreCastLayer.Contains(layer))
            return;
        mIgnoreCastLayer.Add(layer);
        RebuildCastMask();
    }

    public void RmvIgnoreCastLayer(string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (!mIgnoreCastLayer.Remove(layer))
            return;
        RebuildCastMask();
    }

    public void ResetIgnoreCastLayer()
    {
        mIgnoreCastLayerMask = -1;
        mIgnoreCastLayer.Clear();
    }

    void RebuildCastMask()
    {
        int mask = -1;
        foreach (int layer in mIgnoreCastLayer)
            mask &= ~(1 << (layer & 31));
        mIgnoreCastLayerMask = mask;
    }

    /// <summary>Every layer drawn again; with <paramref name="cullUI"/> the layers "UI" and "UI_Preview" left out where they exist.</summary>
    public void ResetCullLayer(bool cullUI)
    {
        if (!IsAlive(mCamera))
            return;
        int mask = -1;
        if (cullUI)
        {
            foreach (string name in new[] { "UI", "UI_Preview" })
                if (Layers.NameToLayer(name) is >= 0 and var layer)
                    mask &= ~(1 << layer);
        }
        mCamera!.CullingMask = mask;
    }

    /// <summary>The layer is no longer drawn.</summary>
    public void AddCullLayer(string layer)
    {
        int n = Layers.NameToLayer(layer);
        if (IsAlive(mCamera) && n >= 0)
            mCamera!.CullingMask &= ~(1 << n);
    }

    /// <summary>The layer is drawn again.</summary>
    public void RmvCullLayer(string layer)
    {
        int n = Layers.NameToLayer(layer);
        if (IsAlive(mCamera) && n >= 0)
            mCamera!.CullingMask |= 1 << n;
    }

    /// <summary>Stores a layer's cull distance; the camera gets the distances when <see cref="CullLayerByDistance"/> is written.</summary>
    public void SetCullLayerByDistance(string layer, float distance)
    {
        int n = Layers.NameToLayer(layer);
        if (n is >= 0 and < Camera.kLayerCount)
            mCullDistances[n] = distance;
    }

    /// <summary>Stores one cull distance for every layer: <paramref name="dist"/> when above 0, else the far clip distance (1024 without a camera).</summary>
    public void ResetCullLayerByDistance(float dist) =>
        Array.Fill(mCullDistances, dist > 0 ? dist : IsAlive(mCamera) ? mCamera!.FarClip : 1024f);

    /// <summary>Hands the stored distances to the camera with spherical layer culling on or off.</summary>
    public bool CullLayerByDistance
    {
        set
        {
            if (!IsAlive(mCamera))
                return;
            mCamera!.LayerCullSpherical = value;
            mCamera.LayerCullDistances = mCullDistances;
        }
    }

    /// <summary>
    /// For <paramref name="recoverTimer"/> milliseconds the camera clears to black and draws only the named layers;
    /// a call while it is on extends it and keeps the camera state saved by the first.
    /// </summary>
    public void RefreshSkillVFXPresention(string[]? cullMaskNames, int recoverTimer)
    {
        if (cullMaskNames == null || !IsAlive(mCamera))
            return;
        var cam = mCamera!;
        if (mBlackScreenTimeID != 0)
            UTimer.DelTimer(mBlackScreenTimeID);
        else
        {
            mCameraClearFlag = cam.ClearFlags;
            mCameraClearFlagColor = cam.BackgroundColor;
            mCullingMask = cam.CullingMask;
        }
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0, 1);
        // bits set once each: a name listed twice or an unknown one must not reach a neighbouring layer
        int mask = 0;
        foreach (string name in cullMaskNames)
        {
            int layer = KnownLayer(name, nameof(RefreshSkillVFXPresention));
            if (layer >= 0)
                mask |= 1 << layer;
        }
        cam.CullingMask = mask;
        mBlackScreenTimeID = UTimer.AddTimer((uint)Math.Max(recoverTimer, 0), 0, RecoverFromBlackScreen);
    }

    void RecoverFromBlackScreen()
    {
        mBlackScreenTimeID = 0;
        if (!IsAlive(mCamera))
            return;
        mCamera!.ClearFlags = mCameraClearFlag;
        mCamera.BackgroundColor = mCameraClearFlagColor;
        mCamera.CullingMask = mCullingMask;
    }

    /// <summary>
    /// Picks at the pointer's position: the hittable actors along the ray (<paramref name="hitObject"/>) and whether
    /// the nearest hit is ground (<paramref name="hitGround"/>). Without a hit the last hit position stays.
    /// </summary>
    public SHitResult HitTest(bool hitObject, bool hitGround)
    {
        mHitResult.mHit = false;
        mHitResult.mHitGround = false;
        mHitResult.mHitObjs = null;
        if (!hitObject && !hitGround || !IsAlive(mCamera))
            return mHitResult;
        var ray = mCamera!.ScreenPointToRay(UMouse.GetCurrentPos());
        var hits = Host.Physics.RaycastAll(ray, kHitTestDistance, kHitTestMask, false);
        var actors = ULevel.Instance?.ActorMgr;
        var picked = new List<UActor>();
        float nearest = float.MaxValue;
        foreach (var h in hits)
        {
            var actor = actors?.GetActorByInstanceID(h.collider.SceneObject.InstanceId);
            if (actor != null && hitObject && actor.IsHittable)
                picked.Add(actor);
            if (!(h.distance < nearest))
                continue;
            nearest = h.distance;
            if (actor != null && hitObject)
                mHitResult.mHitGround = false;
            else if (actor == null && hitGround)
            {
                mHitResult.mHitGround = true;
                picked.Clear();
            }
            mHitResult.mHitPos = h.point;
        }
        mHitResult.mHitObjs = [.. picked];
        mHitResult.mHit = mHitResult.mHitGround || mHitResult.mHitObjs.Length > 0;
        return mHitResult;
    }
}
