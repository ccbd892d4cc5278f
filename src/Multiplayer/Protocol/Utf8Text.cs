using System.Text;

namespace Bowling.Multiplayer.Protocol;

public static class Utf8Text
{
    public static int ByteCount(string s) => Encoding.UTF8.GetByteCount(s);

    /// <summary>The longest start of <paramref name="s"/> that fits in <paramref name="maxBytes"/> of UTF-8, never half a character.</summary>
    public static string Cut(string s, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(s) <= maxBytes) return s;
        // One pass over the characters: a name of any length is cut as fast as a short one.
        var bytes = 0;
        var i = 0;
        while (i < s.Length)
        {
            var width = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            var size = Encoding.UTF8.GetByteCount(s.AsSpan(i, width));
            if (bytes + size > maxBytes) break;
            bytes += size;
            i += width;
        }
        return s[..i];
    }
}
