using System.Text;

namespace Bowling.Multiplayer.Protocol;

public static class Utf8Text
{
    public static int ByteCount(string s) => Encoding.UTF8.GetByteCount(s);

    /// <summary>The longest start of <paramref name="s"/> that fits in <paramref name="maxBytes"/> of UTF-8, never half a character.</summary>
    public static string Cut(string s, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(s) <= maxBytes) return s;
        var length = s.Length;
        while (length > 0 && Encoding.UTF8.GetByteCount(s.AsSpan(0, length)) > maxBytes) length--;
        if (length > 0 && char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }
}
