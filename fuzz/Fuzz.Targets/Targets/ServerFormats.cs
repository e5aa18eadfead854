using System.Buffers.Binary;
using ContentServer;
using static Fuzz.Targets.FuzzInput;

namespace Fuzz.Targets;

/// <summary>What clients send the content server: "Range" headers.</summary>
internal static class ServerFormats
{
    const long DefaultLength = 1000;

    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget("range", ReadRange, [], () => [Bytes("bytes=0-499"), Bytes("bytes=-100"), Bytes("bytes=900-")]);
    }

    // The first eight bytes, when the input starts with "#", are the file's length; the rest is the header.
    static bool ReadRange(byte[] input)
    {
        var length = DefaultLength;
        var header = input.AsSpan();
        if (header.Length >= 9 && header[0] == (byte)'#')
        {
            length = BinaryPrimitives.ReadInt64LittleEndian(header[1..9]) & long.MaxValue;
            header = header[9..];
        }
        var outcome = ByteRange.Parse(Text(header.ToArray()), length, out var range);
        // A range served must lie inside the file, or the server reads past its end.
        if (outcome == RangeOutcome.Partial && (range.Start < 0 || range.Length < 1 || range.End >= length))
            throw new FuzzFindingException($"range {range.Start}+{range.Length} outside a file of {length} bytes");
        return outcome == RangeOutcome.Partial;
    }
}
