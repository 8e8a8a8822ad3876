/*
 * Times UXMLSerializer in both directions on one list of records that mixes numbers, text, an
 * enum, vectors, colours, nested lists and a property. Set-up registers the record type, builds
 * the list from a fixed seed and writes it to a temporary folder. Write then overwrites that file
 * with the same records, while Read parses it into a new list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Data;
using Vantor.Engine.Core;

namespace Vantor.Benchmarks;

/// <summary>The reflection XML serialiser on a 1,000-record file: writing it, and reading it back.</summary>
[MemoryDiagnoser]
public class BenchmarkXmlSerializer
{
    public enum EBenchKind
    {
        eBK_Melee,
        eBK_Ranged,
        eBK_Magic,
    }

    public sealed class SBenchRecord
    {
        public int mId;
        public string? mName;
        public float mSpeed;
        public EBenchKind mKind;
        public Vector3 mPosition;
        public Color mTint;
        public List<int>? mSkills;
        public bool Enabled { get; set; }
    }

    List<SBenchRecord> mRecords = new();
    string mFolder = "";
    string mFile = "";

    [GlobalSetup]
    public void Setup()
    {
        UTypeCache.Register<SBenchRecord>();
        var rng = new Random(42);
        for (int i = 0; i < 1000; i++)
        {
            // Kinds cycle and flags alternate: record 4 gets 4 % 3 = 1, eBK_Ranged, and Enabled
            // true.
            mRecords.Add(new SBenchRecord
            {
                mId = i,
                mName = "record " + i,
                mSpeed = (float)rng.NextDouble() * 10,
                mKind = (EBenchKind)(i % 3),
                mPosition = new Vector3(rng.Next(-500, 500), rng.Next(0, 50), rng.Next(-500, 500)) * 0.37f,
                mTint = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()),
                mSkills = [rng.Next(1000), rng.Next(1000), rng.Next(1000)],
                Enabled = i % 2 == 0,
            });
        }
        mFolder = Directory.CreateTempSubdirectory("vantor-bench-ser-").FullName.Replace('\\', '/');
        mFile = mFolder + "/records.xml";
        // Read needs the file even when Write has not run in its process, so set-up writes it
        // once.
        UXMLSerializer.SerializeToXML(mRecords, "records", mFile);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(mFolder, true);

    [Benchmark]
    public bool Write() => UXMLSerializer.SerializeToXML(mRecords, "records", mFile);

    [Benchmark]
    public int Read()
    {
        var list = UXMLSerializer.SerializeFromXML<List<SBenchRecord>>(mFile)!;
        return list.Count;
    }
}
