using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tavric.SaveGameSystem;

/// <summary>
/// The commit step of a pass that changes more than one record file: every file's new bytes (or its
/// removal) go into one journal file first, written whole by <see cref="AtomicFile"/>; only then are the
/// record files written, and the journal is removed once they all are. A journal found when the folder
/// opens is the last group that may have been torn, and is written out again before anything is read.
/// </summary>
/// <remarks>
/// Layout: "SGJ1", the entry count, then per entry the file name's length and UTF-8 bytes and the
/// content's length (-1 for a removal) and bytes, all lengths 32-bit little-endian; then the SHA-256 of
/// everything before it. A journal that does not check out was never committed and is discarded.
/// </remarks>
internal sealed class SaveJournal
{
    public const string FileName = "db.journal";

    static ReadOnlySpan<byte> Magic => "SGJ1"u8;

    const int HashLength = 32;

    readonly List<(string name, int offset, int length)> entries = new();
    byte[] buffer = new byte[1024];
    int written;

    public SaveJournal() => Clear();

    /// <summary>The entries of the journal, in the order they are applied: name and content, a null content for a removal.</summary>
    public int Count => entries.Count;

    public string NameAt(int i) => entries[i].name;

    /// <summary>The content of the entry, or null for a removal; valid until the journal is cleared.</summary>
    public ReadOnlyMemory<byte>? ContentAt(int i) => entries[i].length < 0 ? (ReadOnlyMemory<byte>?)null : buffer.AsMemory(entries[i].offset, entries[i].length);

    /// <summary>The last entry for the file name: its content, or null for a removal; false when the journal does not name it.</summary>
    public bool TryFind(string name, out ReadOnlyMemory<byte>? content)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (string.Equals(entries[i].name, name, StringComparison.Ordinal))
            {
                content = ContentAt(i);
                return true;
            }
        }

        content = null;
        return false;
    }

    /// <summary>Empties the journal, keeping its buffer for the next pass.</summary>
    public void Clear()
    {
        entries.Clear();
        written = Magic.Length + 4;
    }

    /// <summary>Adds a file's new content.</summary>
    public void AddWrite(string name, ReadOnlySpan<byte> content)
    {
        AddName(name, content.Length);
        var at = written;
        Reserve(content.Length);
        content.CopyTo(buffer.AsSpan(at));
        entries.Add((name, at, content.Length));
    }

    /// <summary>Adds a file's removal.</summary>
    public void AddRemoval(string name)
    {
        AddName(name, -1);
        entries.Add((name, written, -1));
    }

    /// <summary>Writes the journal whole to the path: after this returns the group is committed.</summary>
    public void Commit(string path)
    {
        Magic.CopyTo(buffer);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(Magic.Length), entries.Count);
        var end = written;
        Reserve(HashLength);
        SHA256.HashData(buffer.AsSpan(0, end), buffer.AsSpan(end, HashLength));
        AtomicFile.WriteAllBytes(path, buffer.AsSpan(0, written));
        written = end;
    }

    /// <summary>The journal stored at the path; false when its bytes are short, malformed or do not match their hash.</summary>
    public static bool TryRead(byte[] bytes, out SaveJournal journal)
    {
        journal = new SaveJournal { buffer = bytes };
        journal.Clear();
        var body = bytes.Length - HashLength;
        if (body < Magic.Length + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return false;
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(bytes.AsSpan(0, body), hash);
        if (!hash.SequenceEqual(bytes.AsSpan(body)))
            return false;
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length));
        var at = Magic.Length + 4;
        for (var i = 0; i < count; i++)
        {
            if (!TryReadLength(bytes, body, ref at, out var nameLength) || nameLength < 0 || body - at < nameLength)
                return false;
            var name = Encoding.UTF8.GetString(bytes, at, nameLength);
            at += nameLength;
            if (!TryReadLength(bytes, body, ref at, out var length) || length < -1 || body - at < Math.Max(length, 0))
                return false;
            journal.entries.Add((name, at, length));
            at += Math.Max(length, 0);
        }

        return at == body;
    }

    static bool TryReadLength(byte[] bytes, int end, ref int at, out int value)
    {
        value = 0;
        if (end - at < 4)
            return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        at += 4;
        return true;
    }

    void AddName(string name, int contentLength)
    {
        var nameLength = Encoding.UTF8.GetByteCount(name);
        Reserve(4 + nameLength + 4);
        var span = buffer.AsSpan(written - (4 + nameLength + 4));
        BinaryPrimitives.WriteInt32LittleEndian(span, nameLength);
        Encoding.UTF8.GetBytes(name, span[4..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(4 + nameLength)..], contentLength);
    }

    /// <summary>Grows the buffer for that many more bytes and counts them as written.</summary>
    void Reserve(int length)
    {
        if (buffer.Length - written < length)
            Array.Resize(ref buffer, Math.Max(written + length, buffer.Length * 2));
        written += length;
    }
}
