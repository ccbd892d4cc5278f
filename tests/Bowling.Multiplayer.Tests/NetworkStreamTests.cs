/*
 * Checks that a pose survives a write and a read through NetworkStream, and that bad input or too
 * long a write sets Failed instead of throwing. One stream serves both directions, with BeginWrite
 * or BeginRead called first, and values are read in the order they were written.
 */
using System.Numerics;

namespace Bowling.Multiplayer.Tests;

public sealed class NetworkStreamTests
{
    [Fact]
    public void A_pose_reads_back_as_written()
    {
        var s = new NetworkStream();
        s.BeginWrite();
        s.Write(new Vector3(1, 2, 3));
        s.Write(Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f));
        s.Write(7);
        var bytes = s.Data.ToArray();
        s.BeginRead(bytes);
        Assert.Equal(new Vector3(1, 2, 3), s.ReadVector3());
        Assert.True(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f), s.ReadQuaternion()) > 0.9999f);
        Assert.Equal(7, s.ReadInt32());
        Assert.False(s.Failed);
    }

    /// <summary>
    /// A whole pose is 28 bytes, 12 of position and 16 of rotation, so 20 bytes end 8 into the
    /// rotation. The last two rows have the full length, so only their values can fail them.
    /// </summary>
    public static TheoryData<string, byte[]> BadPoses() => new()
    {
        { "nothing received", [] },
        { "cut short", new byte[20] },
        { "NaN in the position", [0, 0, 0xC0, 0x7F, .. new byte[24]] },
        { "infinite rotation", [.. new byte[12], 0, 0, 0x80, 0x7F, .. new byte[12]] },
    };

    [Theory]
    [MemberData(nameof(BadPoses))]
    public void A_bad_pose_reads_as_neutral_values_and_is_flagged(string what, byte[] payload)
    {
        var s = new NetworkStream();
        s.BeginRead(payload);
        var position = s.ReadVector3();
        var rotation = s.ReadQuaternion();
        Assert.True(s.Failed, what);
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), what);
        // An all-zero quaternion has length 0 and fails this check, so a reader may not pass on
        // the zero rotation bytes of the NaN row as they are.
        Assert.True(rotation == Quaternion.Identity || Math.Abs(rotation.Length() - 1f) < 1e-4f, what);
    }

    [Fact]
    public void A_write_longer_than_the_limit_is_flagged()
    {
        var s = new NetworkStream();
        s.BeginWrite();
        // At 12 bytes a vector this comes to 1,200 bytes; the test needs a limit below that.
        for (var i = 0; i < 100; i++) s.Write(Vector3.One);
        Assert.True(s.Failed);
    }
}
