using System.Numerics;

namespace Bowling.Multiplayer.Protocol;

/// <summary>A networked object: who owns it, its identity, the template it was made from and its first pose.</summary>
public readonly record struct ObjectRecord(int Owner, int ViewId, string Template, Vector3 Position, Quaternion Rotation, byte Group)
{
    /// <summary>The server's announcement, owner first.</summary>
    public void Write(PacketWriter w)
    {
        w.Put(Owner);
        WriteRequest(w);
    }

    public static ObjectRecord Read(ref PacketReader r)
    {
        var owner = r.ReadInt32();
        return ReadRequest(ref r, owner);
    }

    /// <summary>A client's creation request: the same record without the owner, which the server knows.</summary>
    public void WriteRequest(PacketWriter w)
    {
        w.Put(ViewId);
        w.TryPut(Template, ProtocolLimits.MaxTemplateNameBytes);
        w.Put(Position).Put(Rotation).Put(Group);
    }

    public static ObjectRecord ReadRequest(ref PacketReader r, int owner)
    {
        var viewId = r.ReadInt32();
        var template = r.ReadString(ProtocolLimits.MaxTemplateNameBytes);
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var group = r.ReadByte();
        return new ObjectRecord(owner, viewId, template, position, rotation, group);
    }

    /// <summary>Whether the record can be written: a template name that fits and a finite pose.</summary>
    public bool CanWrite =>
        Template.Length > 0 && System.Text.Encoding.UTF8.GetByteCount(Template) <= ProtocolLimits.MaxTemplateNameBytes
        && WireFormat.IsFinite(Position) && WireFormat.IsFinite(Rotation);
}
