using System.Numerics;
using Vantor.Data;

namespace Vantor;

/// <summary>
/// The height map of the current scene: a regular grid of ground heights over a rectangle of the ground plane,
/// indexed [column along x, row along z]. A cell holding negative infinity has no data; queries that find no
/// height answer <see cref="kNoHeight"/>. Main thread only; a query allocates nothing.
/// </summary>
public class UTerrain
{
    /// <summary>The height that stands for none: the lowest finite float.</summary>
    public const float kNoHeight = float.MinValue;

    /// <summary>Cells any height map may have (4 MB of grid), whatever data it holds.</summary>
    public const long kFreeCells = 1_000_000;

    /// <summary>The least a data point takes in a grid file: "&lt;p&gt;(0,0,0)&lt;/p&gt;".</summary>
    public const int kMinPointBytes = 14;

    /// <summary>Beyond <see cref="kFreeCells"/>, the grid's bytes may be at most this many times the bytes of its points.</summary>
    public const int kGridBytesPerPointByte = 16;

    public enum ESampleMethod
    {
        Nearest = 0,
        XAxis = 1,
        ZAxis = 2,
        Square = 3,
    }

    public struct SHeight
    {
        public float mHeight;
        public float mWeight;
    }

    bool mJudgeHeight;
    float mMinX, mMaxX, mMinZ, mMaxZ;
    float mInterval;
    int mWidth, mHeight;
    float[,]? mHeightData;
    readonly SHeight[] tmpHeightArray = new SHeight[4];

    public UTerrain(bool judgeHeight) => mJudgeHeight = judgeHeight;

    public bool JudgeHeight { get => mJudgeHeight; set => mJudgeHeight = value; }
    public float MinHeight { get; set; } = float.MinValue;
    public float MaxHeight { get; set; } = float.MaxValue;
    public float StepX { get; set; }
    public float StepZ { get; set; }
    public ESampleMethod SamplemMethod { get; set; } = ESampleMethod.Square;
    public float HeightDiff { get; set; } = 3f;

    public float MinX => mMinX;
    public float MaxX => mMaxX;
    public float MinZ => mMinZ;
    public float MaxZ => mMaxZ;
    public float Interval => mInterval;

    /// <summary>The grid itself, [column, row]; null until loaded and after <see cref="Release"/>.</summary>
    public float[,]? HeightData => mHeightData;

    /// <summary>
    /// <see cref="HeightData"/> for scripts, whose bridge carries no two-dimensional array: the grid's length
    /// along dimension 0 (columns, x) or 1 (rows, z); 0 without a grid or for another dimension.
    /// </summary>
    public int GetHeightDataLength(int dimension) =>
        mHeightData != null && dimension is 0 or 1 ? mHeightData.GetLength(dimension) : 0;

    /// <summary>One cell of <see cref="HeightData"/> for scripts, as stored (negative infinity without data); <see cref="kNoHeight"/> outside the grid.</summary>
    public float GetHeightData(int ix, int iz)
    {
        var h = mHeightData;
        return h != null && ix >= 0 && iz >= 0 && ix < h.GetLength(0) && iz < h.GetLength(1) ? h[ix, iz] : kNoHeight;
    }

    /// <summary>Fills the grid from the scene's height-map data; false (with a warning) for none or a bad area.</summary>
    public bool LoadHeightData(USceneData.UHeightmapData? data)
    {
        if (data == null)
        {
            ULogger.Warn("Can't find the height map!");
            return false;
        }
        mMinX = data.mMinX;
        mMaxX = data.mMaxX;
        mMinZ = data.mMinZ;
        mMaxZ = data.mMaxZ;
        mInterval = data.mInterval;
        StepX = data.mStepX;
        StepZ = data.mStepZ;
        MinHeight = data.mMinY;
        MaxHeight = data.mMaxY;
        mWidth = Intervals(mMaxX - mMinX);
        mHeight = Intervals(mMaxZ - mMinZ);
        if (!(mMinX <= mMaxX) || !(mMinZ <= mMaxZ) || mWidth < 0 || mHeight < 0)
        {
            ULogger.Warn("the area of the height map {0} is not valid!", $"x {mMinX} to {mMaxX}, z {mMinZ} to {mMaxZ}, interval {mInterval}");
            return false;
        }
        // The grid is dense, the file sparse: the memory it may take follows from the bytes its points occupy in the
        // file, which a declared area alone cannot inflate. Any map may have a grid of kFreeCells.
        long cells = (long)(mWidth + 1) * (mHeight + 1);
        long present = (long)data.mData.Count * kMinPointBytes;
        if (cells > kFreeCells && cells * sizeof(float) > present * kGridBytesPerPointByte)
        {
            ULogger.Warn("the area of the height map {0} is not valid!",
                $"{mWidth + 1} x {mHeight + 1} cells ({cells * sizeof(float)} bytes of grid) refused: its {data.mData.Count} points take at least "
                + $"{present} bytes of the file, and a grid beyond {kFreeCells} cells may take at most {kGridBytesPerPointByte} times that");
            return false;
        }
        int needX = mWidth + 1, needZ = mHeight + 1;
        if (mHeightData == null || mHeightData.GetLength(0) < needX || mHeightData.GetLength(1) < needZ)
            mHeightData = new float[Math.Max(mHeightData?.GetLength(0) ?? 0, needX), Math.Max(mHeightData?.GetLength(1) ?? 0, needZ)];
        for (int ix = 0; ix < needX; ix++)
            for (int iz = 0; iz < needZ; iz++)
                mHeightData[ix, iz] = float.NegativeInfinity;
        int outside = 0;
        foreach (var p in data.mData)
        {
            // points the steps place outside the grid are not stored
            int ix = StepX > 0 ? Index((p.X - mMinX) / StepX + 0.5f) : 0;
            int iz = StepZ > 0 ? Index((p.Z - mMinZ) / StepZ + 0.5f) : 0;
            if ((uint)ix < (uint)needX && (uint)iz < (uint)needZ)
                mHeightData[ix, iz] = p.Y;
            else
                outside++;
        }
        if (outside > 0)
            ULogger.Warn("height map: {0} of {1} data points lie outside the {2} x {3} grid and were skipped", outside, data.mData.Count, needX, needZ);
        return true;
    }

    int Intervals(float span)
    {
        if (!(mInterval > 0) || !float.IsFinite(span))
            return span == 0 ? 0 : -1;
        double n = Math.Truncate(span / mInterval);
        return n is >= 0 and < int.MaxValue - 1 ? (int)n : -1;
    }

    /// <summary>Drops the grid; every height query then answers none.</summary>
    public void Release() => mHeightData = null;

    public Vector3 GetPosition(int ix, int iz) =>
        new(StepX > 0 ? ix * StepX + mMinX : 0, 0, StepZ > 0 ? iz * StepZ + mMinZ : 0);

    public float GetHeight(Vector3 vPos, int checkValid) => GetHeight(vPos.X, vPos.Z, checkValid);

    /// <summary>
    /// The ground height at the point by <see cref="SamplemMethod"/>; <see cref="kNoHeight"/> where there is none
    /// (Nearest answers a cell without data as it is stored, negative infinity). An index outside the grid
    /// answers none.
    /// </summary>
    public float GetHeight(float posX, float posZ, int checkValid)
    {
        var h = mHeightData;
        if (h == null || !(posX >= mMinX && posX <= mMaxX && posZ >= mMinZ && posZ <= mMaxZ))
            return kNoHeight;
        float u = posX - mMinX, v = posZ - mMinZ;
        switch (SamplemMethod)
        {
            case ESampleMethod.Nearest:
                {
                    int ix = StepX > 0 ? Index(u / StepX + 0.5f) : 0;
                    int iz = StepZ > 0 ? Index(v / StepZ + 0.5f) : 0;
                    return ix <= mWidth && iz <= mHeight ? h[ix, iz] : kNoHeight;
                }
            case ESampleMethod.XAxis:
                {
                    float fx = StepX > 0 ? u / mInterval : 0;
                    int iz = StepZ > 0 ? Index(v / mInterval + 0.5f) : 0;
                    int ix = Index(fx);
                    if (ix > mWidth || iz > mHeight)
                        return kNoHeight;
                    return Between(h[ix, iz], h[Math.Min(mWidth, ix + 1), iz], fx - ix);
                }
            case ESampleMethod.ZAxis:
                {
                    int ix = StepX > 0 ? Index(u / mInterval + 0.5f) : 0;
                    float fz = StepZ > 0 ? v / mInterval : 0;
                    int iz = Index(fz);
                    if (ix > mWidth || iz > mHeight)
                        return kNoHeight;
                    return Between(h[ix, iz], h[ix, Math.Min(mHeight, iz + 1)], fz - iz);
                }
            case ESampleMethod.Square:
                return Square(h, u, v, checkValid);
            default:
                return kNoHeight;
        }
    }

    // along one axis between two neighbouring cells; none when either has no data
    static float Between(float a, float b, float t) =>
        float.IsNegativeInfinity(a) || float.IsNegativeInfinity(b) ? kNoHeight : (1 - t) * a + t * b;

    float Square(float[,] h, float u, float v, int checkValid)
    {
        float fx = StepX > 0 ? u / mInterval : 0;
        float fz = StepZ > 0 ? v / mInterval : 0;
        int ix = Index(fx), iz = Index(fz);
        if (ix > mWidth || iz > mHeight)
            return kNoHeight;
        int ix1 = Math.Min(mWidth, ix + 1), iz1 = Math.Min(mHeight, iz + 1);
        float wx0 = 1 - (fx - ix), wx1 = 1 - wx0, wz0 = 1 - (fz - iz), wz1 = 1 - wz0;
        float a = h[ix, iz], b = h[ix1, iz], c = h[ix, iz1], d = h[ix1, iz1];
        float wa = wx0 * wz0, wb = wx1 * wz0, wc = wx0 * wz1, wd = wx1 * wz1;
        int n = 0;
        Corner(a, wa, ref n);
        Corner(b, wb, ref n);
        Corner(c, wc, ref n);
        Corner(d, wd, ref n);
        if (n >= checkValid)
        {
            // no valid corner (a checkValid of 0 or less) is no height, not the 0/0 of an empty average
            if (n == 0)
                return kNoHeight;
            if (mJudgeHeight && !HeightDif(tmpHeightArray, n))
                return kNoHeight;
            float sum = 0;
            if (n == 4)
            {
                for (int i = 0; i < 4; i++)
                    sum += tmpHeightArray[i].mHeight * tmpHeightArray[i].mWeight;
                return sum;
            }
            for (int i = 0; i < n; i++)
                sum += tmpHeightArray[i].mHeight;
            return sum / n;
        }
        if (mJudgeHeight)
            return kNoHeight;
        return Fallback(a, wa, b, wb, c, wc, d, wd);
    }

    void Corner(float height, float weight, ref int n)
    {
        if (!float.IsNegativeInfinity(height))
            tmpHeightArray[n++] = new SHeight { mHeight = height, mWeight = weight };
    }

    /// <summary>A grid index truncated toward zero; a value that truncates below 0, beyond int or is no number is far outside.</summary>
    static int Index(float f) => f > -1f && f < int.MaxValue ? (int)f : int.MaxValue;

    static float Fallback(float a, float wa, float b, float wb, float c, float wc, float d, float wd)
    {
        static bool Ok(float x) => !float.IsNegativeInfinity(x);
        static float Pair(float h1, float w1, float h2, float w2) => w1 + w2 == 0 ? (h1 + h2) * 0.5f : (w1 * h1 + w2 * h2) / (w1 + w2);
        if (Ok(a) && Ok(b)) return Pair(a, wa, b, wb);
        if (Ok(c) && Ok(d)) return Pair(c, wc, d, wd);
        if (Ok(a) && Ok(c)) return Pair(a, wa, c, wc);
        if (Ok(a) && Ok(d)) return Pair(a, wa, d, wd);
        if (Ok(b) && Ok(c)) return Pair(b, wb, c, wc);
        if (Ok(b) && Ok(d)) return Pair(b, wb, d, wd);
        if (Ok(a)) return a;
        if (Ok(b)) return b;
        if (Ok(c)) return c;
        if (Ok(d)) return d;
        return kNoHeight;
    }

    /// <summary>Whether consecutive heights (and the first and last) differ by at most <see cref="HeightDiff"/>.</summary>
    public bool HeightDif(SHeight[] data, int length)
    {
        for (int i = 0; i + 1 < length; i++)
            if (!Height2Dif(data[i].mHeight, data[i + 1].mHeight))
                return false;
        return length < 2 || Height2Dif(data[0].mHeight, data[length - 1].mHeight);
    }

    public bool Height2Dif(float h1, float h2) => MathF.Abs(h1 - h2) <= HeightDiff;
}
