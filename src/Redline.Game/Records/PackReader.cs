using System.Buffers.Binary;
using System.Text;

namespace Redline.Game.Records;

/// <summary>Why a ghost or replay file can't be used: the one sentence its log line carries.</summary>
public sealed class PackException(string message) : Exception(message);

/// <summary>
/// Reads what <see cref="PackWriter"/> wrote. Every read checks the bytes are there, so a cut-off or altered
/// file ends in a <see cref="PackException"/>, never an out-of-range read or a huge allocation.
/// </summary>
public ref struct PackReader
{
    private readonly ReadOnlySpan<byte> _bytes;
    private int _at;

    private PackReader(ReadOnlySpan<byte> bytes) => _bytes = bytes;

    public readonly int Remaining => _bytes.Length - _at;

    /// <summary>
    /// Checks the file's kind and version and its checksum, and returns a reader past the header. A file of
    /// another kind is "not a … file", a newer one "from a newer version", a damaged one "damaged or cut off".
    /// </summary>
    public static PackReader Open(ReadOnlySpan<byte> file, ReadOnlySpan<byte> magic, int maxVersion, string kind, out int version)
    {
        if (file.Length < magic.Length + 1 || !file.StartsWith(magic))
        {
            throw new PackException(file.IsEmpty ? "it is empty" : $"it is not a {kind} file");
        }
        version = file[magic.Length];
        if (version > maxVersion)
        {
            throw new PackException($"it is a {kind} file of format {version}, from a newer version of the game (this one reads up to {maxVersion})");
        }
        if (version < 1 || file.Length < magic.Length + 1 + 8)
        {
            throw new PackException("it is damaged or cut off");
        }
        var body = file[..^8];
        if (PackWriter.Checksum(body) != BinaryPrimitives.ReadUInt64LittleEndian(file[^8..]))
        {
            throw new PackException("it is damaged or cut off (its checksum doesn't match)");
        }
        return new PackReader(body) { _at = magic.Length + 1 };
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining)
        {
            throw new PackException("it is damaged or cut off (it ends early)");
        }
        var s = _bytes.Slice(_at, n);
        _at += n;
        return s;
    }

    public int U8() => Take(1)[0];

    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A float that must be a finite number.</summary>
    public float Finite(string what)
    {
        var v = F32();
        return float.IsFinite(v) ? v : throw new PackException($"its {what} is not a number");
    }

    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A UTC date written as its ticks.</summary>
    public DateTime Date()
    {
        var ticks = I64();
        return ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : throw new PackException("its date is out of range");
    }

    public uint VarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = U8();
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new PackException("it is damaged (a number runs on)");
    }

    public int VarInt()
    {
        var u = VarUInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    /// <summary>A count no larger than <paramref name="max"/>, so a damaged count can't ask for a huge array.</summary>
    public int Count(int max, string what)
    {
        var n = VarUInt();
        return n <= max ? (int)n : throw new PackException($"its {what} ({n}) is more than {max}");
    }

    public string Text(int maxBytes = 256) => Encoding.UTF8.GetString(Take(Count(maxBytes, "text length")));

    /// <summary>Throws unless every byte was read: extra bytes mean the file is not what it claims.</summary>
    public readonly void End()
    {
        if (Remaining != 0)
        {
            throw new PackException("it is damaged (bytes left over)");
        }
    }
}
