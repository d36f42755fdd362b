namespace Redline.Platform.Settings;

/// <summary>
/// Hand-edited or foreign settings files may hold the bare words NaN, Infinity and -Infinity where a number
/// belongs; JSON has no such numbers and the whole file would fail to parse. They are turned into texts
/// ("NaN"), so the file parses, the entry reads as absent like any other value of the wrong type, and the rest
/// of the file is kept.
/// </summary>
internal static class NonFiniteLiterals
{
    private static readonly string[] Words = ["-Infinity", "+Infinity", "Infinity", "-NaN", "+NaN", "NaN"];

    public static byte[] Quote(ReadOnlySpan<byte> json)
    {
        List<byte>? output = null;
        var copied = 0;
        var inString = false;
        byte before = 0;
        for (var i = 0; i < json.Length;)
        {
            var c = json[i];
            if (inString)
            {
                if (c == '\\')
                {
                    i += 2;
                    continue;
                }
                inString = c != '"';
                i++;
                continue;
            }
            if (c == '"')
            {
                inString = true;
                before = c;
                i++;
                continue;
            }
            if (c == '/' && i + 1 < json.Length && json[i + 1] is (byte)'/' or (byte)'*')
            {
                i = SkipComment(json, i);
                continue;
            }
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                i++;
                continue;
            }
            if (before is (byte)':' or (byte)'[' or (byte)',' && WordAt(json, i) is { } word)
            {
                output ??= new List<byte>(json.Length + 16);
                output.AddRange(json[copied..i]);
                output.Add((byte)'"');
                output.AddRange(json.Slice(i, word.Length));
                output.Add((byte)'"');
                i += word.Length;
                copied = i;
                before = (byte)'"';
                continue;
            }
            before = c;
            i++;
        }
        if (output is null)
        {
            return json.ToArray();
        }
        output.AddRange(json[copied..]);
        return [.. output];
    }

    private static string? WordAt(ReadOnlySpan<byte> json, int i)
    {
        foreach (var w in Words)
        {
            var end = i + w.Length;
            if (end <= json.Length && Matches(json.Slice(i, w.Length), w) && (end == json.Length || !char.IsAsciiLetterOrDigit((char)json[end])))
            {
                return w;
            }
        }
        return null;
    }

    private static bool Matches(ReadOnlySpan<byte> bytes, string word)
    {
        for (var k = 0; k < word.Length; k++)
        {
            if (bytes[k] != word[k])
            {
                return false;
            }
        }
        return true;
    }

    private static int SkipComment(ReadOnlySpan<byte> json, int i)
    {
        if (json[i + 1] == '/')
        {
            var nl = json[i..].IndexOf((byte)'\n');
            return nl < 0 ? json.Length : i + nl + 1;
        }
        var close = json[(i + 2)..].IndexOf("*/"u8);
        return close < 0 ? json.Length : i + 2 + close + 2;
    }
}
