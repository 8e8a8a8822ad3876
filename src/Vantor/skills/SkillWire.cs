/*
 * Reads and writes record structs through a Thrift protocol and builds their text form. A record
 * passes a callback to the struct reader or writer, which supplies the framing around it. Inside
 * the write callback, the single-field helpers each emit header, value and end in that order. The
 * text builder is separate and holds its own state, while the wire helpers keep none between
 * calls.
 */
using System.Globalization;
using System.Text;
using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Protocol.Utilities;

namespace Vantor.Logic.Skill;

/// <summary>Field helpers shared by the skill records' hand-written readers and writers.</summary>
static class SkillWire
{
    /// <summary>
    /// Reads a struct: <paramref name="field"/> decodes a field it knows (answering true) and the rest is skipped
    /// with the protocol's generic skip, up to the stop field.
    /// </summary>
    public static async Task ReadFields(TProtocol iprot, CancellationToken ct, Func<TField, Task<bool>> field)
    {
        // Stays outside the try: at the depth limit this call throws without counting, so the
        // finally must not decrement.
        iprot.IncrementRecursionDepth();
        try
        {
            await iprot.ReadStructBeginAsync(ct);
            while (true)
            {
                var f = await iprot.ReadFieldBeginAsync(ct);
                if (f.Type == TType.Stop)
                    break;
                // The callback must consume the whole value when it answers true and nothing when
                // it answers false; otherwise the next header is read from the wrong position.
                if (!await field(f))
                    await TProtocolUtil.SkipAsync(iprot, f.Type, ct);
                await iprot.ReadFieldEndAsync(ct);
            }
            await iprot.ReadStructEndAsync(ct);
        }
        finally
        {
            iprot.DecrementRecursionDepth();
        }
    }

    /// <summary>Writes a struct whose present fields <paramref name="fields"/> writes, then the stop field.</summary>
    public static async Task WriteFields(TProtocol oprot, string name, CancellationToken ct, Func<Task> fields)
    {
        oprot.IncrementRecursionDepth();
        try
        {
            await oprot.WriteStructBeginAsync(new TStruct(name), ct);
            await fields();
            await oprot.WriteFieldStopAsync(ct);
            await oprot.WriteStructEndAsync(ct);
        }
        finally
        {
            oprot.DecrementRecursionDepth();
        }
    }

    public static async Task WriteI32(TProtocol oprot, string name, short id, int value, CancellationToken ct)
    {
        await oprot.WriteFieldBeginAsync(new TField(name, TType.I32, id), ct);
        await oprot.WriteI32Async(value, ct);
        await oprot.WriteFieldEndAsync(ct);
    }

    public static async Task WriteString(TProtocol oprot, string name, short id, string value, CancellationToken ct)
    {
        await oprot.WriteFieldBeginAsync(new TField(name, TType.String, id), ct);
        await oprot.WriteStringAsync(value, ct);
        await oprot.WriteFieldEndAsync(ct);
    }

    /// <summary>
    /// The compact protocol packs a bool into its field header, so the header may only go out with
    /// the value call.
    /// </summary>
    public static async Task WriteBool(TProtocol oprot, string name, short id, bool value, CancellationToken ct)
    {
        await oprot.WriteFieldBeginAsync(new TField(name, TType.Bool, id), ct);
        await oprot.WriteBoolAsync(value, ct);
        await oprot.WriteFieldEndAsync(ct);
    }

    /// <summary>
    /// The value writes its own struct framing, stop field included, between this field's header
    /// and end.
    /// </summary>
    public static async Task WriteStruct(TProtocol oprot, string name, short id, TBase value, CancellationToken ct)
    {
        await oprot.WriteFieldBeginAsync(new TField(name, TType.Struct, id), ct);
        await value.WriteAsync(oprot, ct);
        await oprot.WriteFieldEndAsync(ct);
    }

    /// <summary>The diagnostic text form: the record's name and its present fields in parentheses.</summary>
    public sealed class Text(string record)
    {
        readonly StringBuilder mSb = new StringBuilder(record).Append('(');
        bool mFirst = true;

        public void Add(bool set, string name, object? value)
        {
            // An unset field leaves mFirst alone, so no stray comma appears; a set field holding
            // null still prints, as "<null>".
            if (!set)
                return;
            if (!mFirst)
                mSb.Append(", ");
            mFirst = false;
            mSb.Append(name).Append(": ").Append(Format(value));
        }

        /// <summary>
        /// Numbers ignore the machine's culture, so 1.5 keeps its point. Strings are excluded from
        /// the list case, or they would print as separate characters; a list of 1 and 2 gives "{1,
        /// 2}", and nested lists recurse.
        /// </summary>
        static string Format(object? value) => value switch
        {
            null => "<null>",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            System.Collections.IEnumerable list and not string => "{" + string.Join(", ", list.Cast<object?>().Select(Format)) + "}",
            _ => value.ToString() ?? "",
        };

        /// <summary>
        /// The closing parenthesis never enters the builder, so repeated calls give the same text
        /// and fields can still be added afterwards.
        /// </summary>
        public override string ToString() => mSb.ToString() + ")";
    }
}
