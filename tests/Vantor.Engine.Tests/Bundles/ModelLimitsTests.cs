/*
 * Feeds GltfImporter small files that declare many nodes or vertices, and measures what the import
 * allocates. Roots writes the node models, and Allocated runs one import and returns the bytes
 * together with any FormatException. The tests check both the refusal message and the memory,
 * since a limit applied after the allocation would give the same message.
 */
using System.Text;
using Vantor.Engine.Bundles;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>Tests that a model's declared counts are held to the documented limits before the importer allocates for them.</summary>
public sealed class ModelLimitsTests : IDisposable
{
    readonly TempFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    /// <summary>A model of <paramref name="roots"/> empty root nodes.</summary>
    static string Roots(int roots)
    {
        var sb = new StringBuilder("""{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[""");
        sb.AppendJoin(',', Enumerable.Range(0, roots));
        sb.Append("]}],\"nodes\":[");
        sb.AppendJoin(',', Enumerable.Range(0, roots).Select(i => "{\"name\":\"n" + i + "\"}"));
        return sb.Append("]}").ToString();
    }

    /// <summary>Bytes this thread allocates importing the file.</summary>
    static long Allocated(string file, out Exception? failure)
    {
        failure = null;
        // The counter covers the current thread, so tests running in parallel do not disturb it,
        // and it counts memory already collected. Exceptions other than FormatException pass
        // through and fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            GltfImporter.Import(file, Path.GetFileName(file), []);
        }
        catch (FormatException e)
        {
            failure = e;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_model_of_20000_root_nodes_is_refused_naming_the_limit_with_memory_of_its_own_size()
    {
        string file = mFolder.Write("content/many.gltf", Roots(20_000));
        long size = new FileInfo(file).Length;
        // A first import whose result is dropped, so that one-time setup costs stay out of the
        // measured run.
        Allocated(file, out _);
        long allocated = Allocated(file, out var failure);
        Assert.Equal("many.gltf: not a readable glTF model: more than 4096 nodes", failure?.Message);
        // The file is about 458,000 bytes, so the bound is a little under 2 million: twice the
        // file plus 1 MiB.
        Assert.True(allocated < 2 * size + (1 << 20), allocated + " bytes allocated for a file of " + size);
        var report = ContentBuild.Run(mFolder["content"], mFolder["out"]);
        Assert.Contains("many.gltf: not a readable glTF model: more than 4096 nodes", report.Errors);
    }

    [Fact]
    public void An_accepted_model_takes_memory_in_proportion_to_its_nodes()
    {
        string small = mFolder.Write("small.gltf", Roots(512));
        // Exactly 4096 nodes must still be accepted; the refusal starts at one more.
        string large = mFolder.Write("large.gltf", Roots(GltfImporter.kMaxNodes));
        Allocated(small, out _);
        long a = Allocated(small, out var e1), b = Allocated(large, out var e2);
        Assert.Null(e1);
        Assert.Null(e2);
        // eight times the nodes: eight times the memory, with a little room for growing tables
        Assert.InRange((double)b / a, 6.0, 10.0);
    }

    [Fact]
    public void Primitives_sharing_their_vertices_past_the_vertex_limit_are_refused_before_the_copy()
    {
        // 999 vertices make 333 whole triangles. Shared by 1100 primitives they count as
        // 1,098,900, past the limit of 1,048,576, although the buffer holds just 11,988 bytes.
        const int vertices = 999, primitives = 1100;
        string buffer = Convert.ToBase64String(new byte[vertices * 12]);
        string primitive = """{"attributes":{"POSITION":0}}""";
        string json = """{"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],"meshes":[{"primitives":["""
                      + string.Join(',', Enumerable.Repeat(primitive, primitives))
                      + "]}],\"buffers\":[{\"byteLength\":" + vertices * 12 + ",\"uri\":\"data:application/octet-stream;base64," + buffer + "\"}],"
                      + "\"bufferViews\":[{\"buffer\":0,\"byteLength\":" + vertices * 12 + "}],"
                      + "\"accessors\":[{\"bufferView\":0,\"componentType\":5126,\"count\":" + vertices + ",\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[0,0,0]}]}";
        string file = mFolder.Write("shared.gltf", json);
        long allocated = Allocated(file, out var failure);
        Assert.StartsWith("shared.gltf: mesh mesh0: the model's meshes hold more than 1048576 vertices", failure?.Message);
        Assert.True(allocated < 16 << 20, allocated + " bytes allocated");
    }
}
