/*
 * Checks that lightmap records reach the renderers and terrains they name.
 * ULightmap.ApplyRendererInfo is first given records built in code; then an object is instantiated
 * from template text, where its ULightmap component applies the records each time the object
 * wakes. Another test reads a UColliderObject marker from a template. Make creates the objects in
 * the host's world, and Of reads back the pair of index and scale-offset that the assertions
 * compare.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.resources;

/// <summary>Lightmap records put on renderers and terrains, and the environment markers templates carry.</summary>
[Collection("Static")]
public sealed class ULightmapTests : IDisposable
{
    readonly FrameworkHost mHost = new();

    public ULightmapTests() => UEnvironmentTemplates.EnsureRegistered();

    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Differs from the unset (1, 1, 0, 0) in three components, so an applied record cannot be
    /// mistaken for an untouched renderer.
    /// </summary>
    static readonly Vector4 kSO = new(0.5f, 0.5f, 0.25f, 0);

    T Make<T>(string name, SceneObject? parent = null) where T : Component, new()
    {
        var o = mHost.Make(name);
        if (parent != null)
            o.SetParent(parent, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// A Terrain is a Renderer too, so this reads both.
    /// </summary>
    static (int, Vector4) Of(Renderer r) => (r.LightmapIndex, r.LightmapScaleOffset);

    static readonly (int, Vector4) kNone = (-1, new Vector4(1, 1, 0, 0));

    [Fact]
    public void A_record_sets_its_renderers_group_or_the_renderer_itself_and_its_terrain_independently()
    {
        // a renderer whose object has a detail group: every renderer of every level, empty entries skipped
        var fine = Make<MeshRenderer>("fine");
        var coarse = Make<MeshRenderer>("coarse", fine.SceneObject);
        var group = fine.SceneObject.AddComponent<LODGroup>();
        // coarse has no record of its own and takes index 2 through the group on fine's object.
        // The null in the second level must be passed over without an exception.
        group.SetLODs([new LOD(0.3f, [fine]), new LOD(0.05f, [null, coarse])]);
        var lone = Make<MeshRenderer>("lone");
        var terrain = Make<Terrain>("terrain");
        var untouched = Make<MeshRenderer>("untouched");

        // The third record names neither a renderer nor a terrain, so its index 7 must land
        // nowhere.
        ULightmap.ApplyRendererInfo(
        [
            new SRendererInfo { mRenderer = fine, mLightmapIndex = 2, mLightmapOffsetScale = kSO },
            new SRendererInfo { mRenderer = lone, mTerrain = terrain, mLightmapIndex = 1, mLightmapOffsetScale = kSO },
            new SRendererInfo { mLightmapIndex = 7, mLightmapOffsetScale = Vector4.One },
        ]);

        Assert.Equal((2, kSO), Of(fine));
        Assert.Equal((2, kSO), Of(coarse));
        Assert.Equal((1, kSO), Of(lone));
        Assert.Equal((1, kSO), Of(terrain));
        Assert.Equal(kNone, Of(untouched));
        // The cast picks the array overload, which must accept null without throwing.
        ULightmap.ApplyRendererInfo((SRendererInfo[]?)null);
    }

    [Fact]
    public void An_object_made_from_a_template_takes_its_records_at_every_wake_and_one_without_them_is_left_alone()
    {
        // Paths start at the object holding ULightmap: an empty path is Block itself, and Coarse
        // is its child. The Ground record gives no scale-offset and so gets (1, 1, 0, 0); Nowhere
        // matches nothing and is logged while the other records still apply.
        var root = TemplateText.Parse("""
            object Block
              component MeshRenderer
                mesh = "Cube"
              component LODGroup
                levels = [{height: 0.2, renderers: [""]}, {height: 0.02, renderers: [null, "Coarse"]}]
              component ULightmap
                rendererInfos = [{renderer: "", lightmapIndex: 0, lightmapScaleOffset: [0.5, 0.5, 0.25, 0]}, {terrain: "Ground", lightmapIndex: 1}, {renderer: "Nowhere"}]
              object Coarse
                component MeshRenderer
                  mesh = "Cube"
              object Ground
                component Terrain
            """, "block.vobj")[0];
        using var log = new LogCapture();
        var block = TemplateInstantiator.Instantiate(root, null, mHost.World);
        var fine = block.GetComponent<MeshRenderer>()!;
        var coarse = block.FindChild("Coarse")!.GetComponent<MeshRenderer>()!;
        var ground = block.FindChild("Ground")!.GetComponent<Terrain>()!;

        Assert.Equal((0, kSO), Of(fine));
        Assert.Equal((0, kSO), Of(coarse));
        Assert.Equal((1, new Vector4(1, 1, 0, 0)), Of(ground));
        Assert.True(log.Has("no Renderer at \"Nowhere\""));

        // given back to a pool and taken again: the next wake puts the records back
        fine.LightmapIndex = coarse.LightmapIndex = ground.LightmapIndex = -1;
        block.SetActive(false);
        block.SetActive(true);
        Assert.Equal((0, kSO), Of(fine));
        Assert.Equal((0, kSO), Of(coarse));
        Assert.Equal(1, ground.LightmapIndex);

        // a copy (as the pools make) carries its own records
        var copy = block.Clone();
        var copyFine = copy.GetComponent<MeshRenderer>()!;
        // No record holds 5, so the return to 0 shows that the copy's records point at the copy's
        // own renderer.
        copyFine.LightmapIndex = 5;
        ULightmap.ApplyRendererInfo(copy);
        Assert.Equal(0, copyFine.LightmapIndex);
        Assert.Equal(0, fine.LightmapIndex);

        var plain = Make<MeshRenderer>("plain");
        // This object has no ULightmap component, so the call finds no records and the 3 must
        // stay.
        plain.LightmapIndex = 3;
        ULightmap.ApplyRendererInfo(plain.SceneObject);
        ULightmap.ApplyRendererInfo((SceneObject?)null);
        Assert.Equal(3, plain.LightmapIndex);
    }

    [Fact]
    public void A_collider_marker_comes_from_a_template_with_its_target_found_by_path()
    {
        var root = TemplateText.Parse("""
            object Pillar
              component BoxCollider
              component UColliderObject
                target = "Visual"
                alpha = 0.5
                type = "eCT_Fade"
              object Visual
                component MeshRenderer
                  mesh = "Cube"
            """, "pillar.vobj")[0];
        var pillar = TemplateInstantiator.Instantiate(root, null, mHost.World);
        var marker = pillar.GetComponent<UColliderObject>()!;
        // The path in the template must resolve to the very child instance that FindChild returns,
        // not to a copy of it.
        Assert.Same(pillar.FindChild("Visual"), marker.m_Target);
        Assert.Equal((0.5f, UColliderObject.EColliderType.eCT_Fade), (marker.m_Alpha, marker.m_Type));
    }
}
