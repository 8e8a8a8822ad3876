/*
 * Times height lookups through ULevel on a synthetic terrain. Set-up loads the height map into the
 * terrain obtained from the level, selects the sampling method under test and draws the query
 * points beforehand, so random number generation stays out of the timing. The benchmark then sums
 * the heights at those points.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Data;

namespace Vantor.Benchmarks.environment;

/// <summary>
/// <see cref="ULevel.GetHeight"/> on 1,000 random points (fixed seed) of a 256 × 256 height map with rolling
/// hills and a few cells without data, one case per sampling method; the figure per call is the mean over 1,000.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLevelGetHeight
{
    const int kSize = 256;
    const int kPoints = 1000;

    ULevel? mLevel;
    UTerrain? mTerrain;
    readonly float[] mX = new float[kPoints];
    readonly float[] mZ = new float[kPoints];

    [Params(UTerrain.ESampleMethod.Nearest, UTerrain.ESampleMethod.XAxis, UTerrain.ESampleMethod.ZAxis, UTerrain.ESampleMethod.Square)]
    public UTerrain.ESampleMethod Method { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = new USceneData.UHeightmapData
        {
            mInterval = 1, mStepX = 1, mStepZ = 1, mMinX = 0, mMaxX = kSize - 1, mMinZ = 0, mMaxZ = kSize - 1, mMinY = -1, mMaxY = 9,
        };
        // Leaves out roughly one cell in 97, such as x = 12, z = 1, where 84 + 13 = 97; the other
        // heights lie between 2 and 6, inside mMinY and mMaxY.
        for (int x = 0; x < kSize; x++)
            for (int z = 0; z < kSize; z++)
                if ((x * 7 + z * 13) % 97 != 0)
                    data.mData.Add(new Vector3(x, 4 + 2 * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f), z));
        mLevel = new ULevel();
        mTerrain = mLevel.GetHeightMap();
        mTerrain.LoadHeightData(data);
        mTerrain.SamplemMethod = Method;
        var random = new Random(41);
        for (int i = 0; i < kPoints; i++)
        {
            // Scaling by 255 rather than 256 keeps points within the map's last sample.
            mX[i] = (float)(random.NextDouble() * (kSize - 1));
            mZ[i] = (float)(random.NextDouble() * (kSize - 1));
        }
    }

    [Benchmark(OperationsPerInvoke = kPoints)]
    public float GetHeight()
    {
        var level = mLevel!;
        float sum = 0;
        for (int i = 0; i < kPoints; i++)
            sum += level.GetHeight(mX[i], mZ[i], 1);
        // Returning the sum keeps the JIT from dropping the lookups as unused.
        return sum;
    }
}
