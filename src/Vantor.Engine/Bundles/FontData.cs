/*
 * Writes and reads a font object in one of two field orders, chosen by the engine version in the
 * object's context. WriteBody and ReadBody mirror each other: both parse the version, take the
 * same branches and visit the fields in the same order, so a change to one needs the same change
 * in the other. Glyphs, kerning pairs and references go through paired write and read helpers that
 * both layouts share. A field that a layout does not store is dropped on writing and keeps its
 * present value on reading.
 */
namespace Vantor.Engine.Bundles;

/// <summary>One glyph rectangle of a font's baked atlas.</summary>
public readonly record struct FontGlyph(int Index, float U, float V, float UWidth, float VHeight, float X, float Y, float Width, float Height, float Advance, bool Flipped);

/// <summary>
/// A font object: metrics, atlas glyphs and kerning, and the embedded TrueType or OpenType file.
/// Two layouts exist; the engine version of the file picks one (docs/formats/bundle.md).
/// </summary>
public sealed class FontData : AssetObject
{
    /// <summary>
    /// Stored by the newer layout and by majors up to 3; reading a 4.x or 5.0 to 5.4 object leaves
    /// it untouched, which is 0 on a new object.
    /// </summary>
    public float LineSpacing { get; set; }
    public float FontSize { get; set; }
    public int AsciiStartOffset { get; set; }
    /// <summary>
    /// Stored in the newer layout alone, as is PixelScale; after reading an older object both still
    /// hold their defaults.
    /// </summary>
    public float Tracking { get; set; } = 1;
    public int CharacterSpacing { get; set; }
    public int CharacterPadding { get; set; } = 1;
    public int ConvertCase { get; set; }
    public float PixelScale { get; set; } = 0.1f;
    public List<FontGlyph> Glyphs { get; set; } = [];
    public List<(ushort first, ushort second, float offset)> Kerning { get; set; } = [];
    /// <summary>The embedded font file; null when the object holds none.</summary>
    public byte[]? FontBytes { get; set; }
    public override int ClassId => ClassIds.kFont;

    /// <summary>".otf" for fonts with compact outlines ("OTTO"), else ".ttf".</summary>
    public string Extension => FontBytes is { Length: >= 4 } b && b[0] == 0x4F && b[1] == 0x54 && b[2] == 0x54 && b[3] == 0x4F ? ".otf" : ".ttf";

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        // "5.5.0v1" parses to [5, 5, 0, 1] and takes the newer layout, "5.4.0v1" to [5, 4, 0, 1]
        // and the older one, "2017.4.0v1" to [2017, 4, 0, 1] and the newer one.
        int[] v = EngineVersion.Parse(ctx.EngineVersion);
        if (EngineVersion.UsesNewFontLayout(v))
        {
            w.WriteSingle(LineSpacing);
            WriteRef(w, ctx);
            w.WriteSingle(FontSize);
            WriteRef(w, ctx);
            w.WriteInt32(AsciiStartOffset);
            w.WriteSingle(Tracking);
            w.WriteInt32(CharacterSpacing);
            w.WriteInt32(CharacterPadding);
            w.WriteInt32(ConvertCase);
            WriteGlyphs(w, full: true);
            WriteKerning(w);
            w.WriteSingle(PixelScale);
        }
        else
        {
            w.WriteInt32(AsciiStartOffset);
            // A version without digits gives an empty array, which fails this test and the one for
            // full: the object then stores neither line spacing nor font size, and its glyphs are
            // short records.
            if (v.Length > 0 && v[0] <= 3)
            {
                w.WriteInt32(0);
                w.WriteSingle(LineSpacing);
            }
            w.WriteInt32(CharacterSpacing);
            w.WriteInt32(CharacterPadding);
            w.WriteInt32(ConvertCase);
            WriteRef(w, ctx);
            bool full = v.Length > 0 && v[0] >= 4;
            WriteGlyphs(w, full);
            if (full)
                w.WriteSingle(FontSize);
            WriteRef(w, ctx);
            WriteKerning(w);
        }
        // Null goes out as an empty array and ReadBody turns an empty array back into null, so the
        // two cannot be told apart once stored.
        w.WriteByteArray(FontBytes ?? []);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        int[] v = EngineVersion.Parse(ctx.EngineVersion);
        if (EngineVersion.UsesNewFontLayout(v))
        {
            LineSpacing = r.ReadSingle();
            ReadRef(r, ctx);
            FontSize = r.ReadSingle();
            ReadRef(r, ctx);
            AsciiStartOffset = r.ReadInt32();
            Tracking = r.ReadSingle();
            CharacterSpacing = r.ReadInt32();
            CharacterPadding = r.ReadInt32();
            ConvertCase = r.ReadInt32();
            ReadGlyphs(r, full: true);
            ReadKerning(r);
            PixelScale = r.ReadSingle();
        }
        else
        {
            AsciiStartOffset = r.ReadInt32();
            if (v.Length > 0 && v[0] <= 3)
            {
                // The value is dropped, but it must be read to bring the reader to the line
                // spacing; WriteBody puts 0 here.
                r.ReadInt32();
                LineSpacing = r.ReadSingle();
            }
            CharacterSpacing = r.ReadInt32();
            CharacterPadding = r.ReadInt32();
            ConvertCase = r.ReadInt32();
            ReadRef(r, ctx);
            bool full = v.Length > 0 && v[0] >= 4;
            ReadGlyphs(r, full);
            if (full)
                FontSize = r.ReadSingle();
            ReadRef(r, ctx);
            ReadKerning(r);
        }
        byte[] bytes = r.ReadByteArray();
        FontBytes = bytes.Length > 0 ? bytes : null;
    }

    // Material and texture references of the baked atlas; ours are always empty.
    static void WriteRef(BundleWriter w, ObjectContext ctx)
    {
        w.WriteInt32(0);
        if (ctx.WidePathIds) w.WriteInt64(0); else w.WriteInt32(0);
    }

    /// <summary>
    /// Steps over a reference without keeping it: 4 bytes, then 8 more with wide path ids or 4
    /// without. Whatever a loaded object held here is written back as zeros.
    /// </summary>
    static void ReadRef(BundleReader r, ObjectContext ctx)
    {
        r.ReadInt32();
        if (ctx.WidePathIds) r.ReadInt64(); else r.ReadInt32();
    }

    /// <summary>
    /// A short record is the index and eight floats, 4 + 8 * 4 = 36 bytes; a full one adds the
    /// advance and the flag as a 32-bit number, 44 bytes. ReadGlyphs hands these sizes to
    /// ReadCount, so a new field changes them too.
    /// </summary>
    void WriteGlyphs(BundleWriter w, bool full)
    {
        w.WriteInt32(Glyphs.Count);
        foreach (var g in Glyphs)
        {
            w.WriteInt32(g.Index);
            foreach (float f in new[] { g.U, g.V, g.UWidth, g.VHeight, g.X, g.Y, g.Width, g.Height })
                w.WriteSingle(f);
            if (full)
            {
                w.WriteSingle(g.Advance);
                w.WriteInt32(g.Flipped ? 1 : 0);
            }
        }
    }

    void ReadGlyphs(BundleReader r, bool full)
    {
        int n = r.ReadCount(full ? 44 : 36);
        for (int i = 0; i < n; i++)
        {
            int index = r.ReadInt32();
            float u = r.ReadSingle(), vv = r.ReadSingle(), uw = r.ReadSingle(), vh = r.ReadSingle();
            float x = r.ReadSingle(), y = r.ReadSingle(), wd = r.ReadSingle(), ht = r.ReadSingle();
            // Short records have no advance, so the glyph's width stands in for it. The flag below
            // is likewise read for full records alone, as the && stops before the read.
            float adv = full ? r.ReadSingle() : wd;
            bool flipped = full && r.ReadInt32() != 0;
            Glyphs.Add(new FontGlyph(index, u, vv, uw, vh, x, y, wd, ht, adv, flipped));
        }
    }

    void WriteKerning(BundleWriter w)
    {
        w.WriteInt32(Kerning.Count);
        foreach (var (a, b, o) in Kerning)
        {
            w.WriteUInt16(a);
            w.WriteUInt16(b);
            w.WriteSingle(o);
        }
    }

    void ReadKerning(BundleReader r)
    {
        int n = r.ReadCount(8);
        // Tuple parts are evaluated left to right, so the reads follow the order of WriteKerning:
        // 2 + 2 + 4 = 8 bytes a pair, the size given to ReadCount.
        for (int i = 0; i < n; i++)
            Kerning.Add((r.ReadUInt16(), r.ReadUInt16(), r.ReadSingle()));
    }
}
