using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Redline.Game.Records;

/// <summary>
/// Writes the compact binary files of ghosts and replays: little-endian numbers, variable-length integers
/// (seven bits a byte), length-prefixed UTF-8 texts, and at the end a 64-bit checksum of everything before it.
/// </summary>
public sealed class PackWriter
{
    private readonly ArrayBufferWriter<byte> _buffer;

    public PackWriter(int capacity = 4096) => _buffer = new ArrayBufferWriter<byte>(Math.Max(64, capacity));

    public int Length => _buffer.WrittenCount;

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer.GetSpan(bytes.Length));
        _buffer.Advance(bytes.Length);
    }

    public void U8(int value)
    {
        _buffer.GetSpan(1)[0] = (byte)value;
        _buffer.Advance(1);
    }

    public void F32(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void I64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.GetSpan(8), value);
        _buffer.Advance(8);
    }

    /// <summary>A non-negative integer in one to five bytes.</summary>
    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            U8((int)(value | 0x80));
            value >>= 7;
        }
        U8((int)value);
    }

    /// <summary>A signed integer, small magnitudes in few bytes (zig-zag order: 0, −1, 1, −2, …).</summary>
    public void VarInt(int value) => VarUInt((uint)((value << 1) ^ (value >> 31)));

    public void Text(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        VarUInt((uint)bytes.Length);
        Bytes(bytes);
    }

    /// <summary>Appends the checksum of everything written so far and returns the file's bytes.</summary>
    public byte[] Finish()
    {
        var sum = Checksum(_buffer.WrittenSpan);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.GetSpan(8), sum);
        _buffer.Advance(8);
        return _buffer.WrittenSpan.ToArray();
    }

    /// <summary>64-bit FNV-1a: catches a flipped bit or a cut-off file, not a deliberate forgery.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            h = (h ^ b) * 1099511628211UL;
        }
        return h;
    }
}
