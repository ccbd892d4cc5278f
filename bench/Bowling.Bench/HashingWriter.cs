using System.Text;

namespace Bowling.Bench;

/// <summary>Keeps an FNV-1a hash of everything written, so two runs can be compared without storing the log.</summary>
internal sealed class HashingWriter : TextWriter
{
    private ulong _hash = 14695981039346656037UL;

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    public string Hash => _hash.ToString("x16");

    public override void Write(char value)
    {
        if (value == '\n') Lines++;
        _hash = (_hash ^ value) * 1099511628211UL;
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        foreach (var c in buffer) Write(c);
    }

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));
}
