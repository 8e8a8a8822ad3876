using Thrift.Protocol;
using Thrift.Protocol.Entities;
using Thrift.Protocol.Utilities;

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
        iprot.IncrementRecursionDepth();
        try
        {
            bool gotData = false;
            await iprot.ReadStructBeginAsync(ct);
            while (true)
            {
                var field = await iprot.ReadFieldBeginAsync(ct);
                if (field.Type == TType.Stop)
                    break;
                if (field.ID == 1 && field.Type == TType.List)
                {
                    var header = await iprot.ReadListBeginAsync(ct);
                    var data = new List<FlySkillConfig>();
                    for (int i = 0; i < header.Count; i++)
                    {
                        var entry = new FlySkillConfig();
                        await entry.ReadAsync(iprot, ct);
                        data.Add(entry);
                    }
                    await iprot.ReadListEndAsync(ct);
                    Data = data;
                    gotData = true;
                }
                else
                    await TProtocolUtil.SkipAsync(iprot, field.Type, ct);
                await iprot.ReadFieldEndAsync(ct);
            }
            await iprot.ReadStructEndAsync(ct);
            if (!gotData)
                throw new TProtocolException(TProtocolException.INVALID_DATA);
        }
        finally
        {
            iprot.DecrementRecursionDepth();
        }
    }

    public async Task WriteAsync(TProtocol oprot, CancellationToken ct)
    {
        if (Data == null)
            throw new TProtocolException(TProtocolException.INVALID_DATA, "required field Data is unset");
        oprot.IncrementRecursionDepth();
        try
        {
            await oprot.WriteStructBeginAsync(new TStruct("FlySkillConfigTable"), ct);
            await oprot.WriteFieldBeginAsync(new TField("Data", TType.List, 1), ct);
            await oprot.WriteListBeginAsync(new TList(TType.Struct, Data.Count), ct);
            foreach (var entry in Data)
                await entry.WriteAsync(oprot, ct);
            await oprot.WriteListEndAsync(ct);
            await oprot.WriteFieldEndAsync(ct);
            await oprot.WriteFieldStopAsync(ct);
            await oprot.WriteStructEndAsync(ct);
        }
        finally
        {
            oprot.DecrementRecursionDepth();
        }
    }

    public override string ToString()
    {
        var t = new SkillWire.Text("FlySkillConfigTable");
        t.Add(true, "Data", Data);
        return t.ToString();
    }
}
