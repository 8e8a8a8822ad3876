/*
 * Carries a byte array through a bundle unchanged and decodes it as UTF-8 only when the text is
 * asked for.
 */
using System.Text;

namespace Vantor.Engine.Bundles;

/// <summary>A text or binary file carried as it is.</summary>
public sealed class TextAsset : AssetObject
{
    public byte[] Bytes { get; set; } = [];
    /// <summary>
    /// Decoded anew on each read; malformed sequences become U+FFFD.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
    public override int ClassId => ClassIds.kText;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx) => w.WriteByteArray(Bytes);
    protected override void ReadBody(BundleReader r, ObjectContext ctx) => Bytes = r.ReadByteArray();
}
