/*
 * Carries fixed sample values and converts them to and from the stream's text purely by position.
 * Encode pushes the packet name and then 19 fields, 20 values in all, and Decode pops the same
 * types in the same order, so any change to one must be mirrored in the other.
 */
using zuq.util;

namespace Vantor.Benchmarks.net;

/// <summary>A movement packet of 20 fields, the shape of the busiest packet a game sends.</summary>
public sealed class SMovePacket : IStrPacket
{
    public long ActorId = 1_000_042, Time = 638_000_000_123, TargetId = 77;
    public float X = 12.5f, Y = 0.25f, Z = -301.75f, DirX = 0.7071068f, DirY, DirZ = -0.7071068f, Speed = 5.5f, AnimSpeed = 1.25f;
    public int State = 3, Flags = 0x15, Hp = 1830, Mp = 415, Seq = 90210;
    public string? Anim = "run_forward";
    public bool Running = true, Jumping;

    public string GetPacketName() => "Move";

    /// <summary>
    /// The order is not that of the declarations: Time and TargetId come after Flags.
    /// </summary>
    public void Encode(SStream.OStream o) => o.PushString(GetPacketName()).PushLong(ActorId)
        .PushFloat(X).PushFloat(Y).PushFloat(Z).PushFloat(DirX).PushFloat(DirY).PushFloat(DirZ).PushFloat(Speed)
        .PushInt(State).PushInt(Flags).PushLong(Time).PushLong(TargetId).PushString(Anim).PushFloat(AnimSpeed)
        .PushInt(Hp).PushInt(Mp).PushBool(Running).PushBool(Jumping).PushInt(Seq);

    public void Decode(SStream.IStream i)
    {
        // The name is popped and dropped; otherwise ActorId would be read from it.
        i.PopString();
        ActorId = i.PopLong();
        X = i.PopFloat();
        Y = i.PopFloat();
        Z = i.PopFloat();
        DirX = i.PopFloat();
        DirY = i.PopFloat();
        DirZ = i.PopFloat();
        Speed = i.PopFloat();
        State = i.PopInt();
        Flags = i.PopInt();
        Time = i.PopLong();
        TargetId = i.PopLong();
        Anim = i.PopString();
        AnimSpeed = i.PopFloat();
        Hp = i.PopInt();
        Mp = i.PopInt();
        Running = i.PopBool();
        Jumping = i.PopBool();
        Seq = i.PopInt();
    }
}
