/*
 * Reads and writes a clip's skill entries as a Thrift struct with a single list field, id 1.
 * ReadAsync and WriteAsync do the work, and Read and Write block on them without cancellation.
 * Each entry serialises itself, while SkillWire walks the struct's fields around the list. Both
 * directions treat the list as required: a missing one throws, an empty one is valid.
 */
using Thrift.Protocol;
using Thrift.Protocol.Entities;

namespace Vantor.Logic.Skill;

/// <summary>The timed skill entries of one animation clip; the whole content of a clip's table file.</summary>
public sealed class FlySkillConfigTable : TBase
{
    public FlySkillConfigTable()
    {
    }

    public FlySkillConfigTable(List<FlySkillConfig>? data) => Data = data;

    /// <summary>The entries; required on the wire, so it carries no presence flag.</summary>
    public List<FlySkillConfig>? Data { get; set; }

    public void Read(TProtocol iprot) => ReadAsync(iprot, CancellationToken.None).GetAwaiter().GetResult();

    public void Write(TProtocol oprot) => WriteAsync(oprot, CancellationToken.None).GetAwaiter().GetResult();

    public async Task ReadAsync(TProtocol iprot, CancellationToken ct)
    {
        bool gotData = false;
        await SkillWire.ReadFields(iprot, ct, async f =>
        {
            // Both id and type must match; returning false tells ReadFields that this callback has
            // consumed nothing of the field.
            if (f.ID != 1 || f.Type != TType.List)
                return false;
            var header = await iprot.ReadListBeginAsync(ct);
            var data = new List<FlySkillConfig>();
            for (int i = 0; i < header.Count; i++)
            {
                var entry = new FlySkillConfig();
                await entry.ReadAsync(iprot, ct);
                data.Add(entry);
            }
            await iprot.ReadListEndAsync(ct);
            // Assigned only after the list end is read, so a failure halfway through leaves the
            // previous Data in place. Were the field to occur twice, the later list would win.
            Data = data;
            gotData = true;
            return true;
        });
        if (!gotData)
            throw new TProtocolException(TProtocolException.INVALID_DATA);
    }

    public Task WriteAsync(TProtocol oprot, CancellationToken ct)
    {
        // Checked before the first byte goes out. As the method is not async, this throws at the
        // call itself and not through the returned task.
        if (Data == null)
            throw new TProtocolException(TProtocolException.INVALID_DATA, "required field Data is unset");
        var data = Data;
        return SkillWire.WriteFields(oprot, "FlySkillConfigTable", ct, async () =>
        {
            await oprot.WriteFieldBeginAsync(new TField("Data", TType.List, 1), ct);
            await oprot.WriteListBeginAsync(new TList(TType.Struct, data.Count), ct);
            foreach (var entry in data)
                await entry.WriteAsync(oprot, ct);
            await oprot.WriteListEndAsync(ct);
            await oprot.WriteFieldEndAsync(ct);
        });
    }

    public override string ToString()
    {
        var t = new SkillWire.Text("FlySkillConfigTable");
        t.Add(true, "Data", Data);
        return t.ToString();
    }
}
