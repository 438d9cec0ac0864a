/*
 * Turns WAV bytes into interleaved float samples and back. Read checks the RIFF header, then walks
 * the chunks in one pass, handing the fmt chunk to ReadFormat and converting the data chunk with
 * the channel count that returned, so fmt has to come first. Chunks with other ids are skipped.
 * Write produces the plain 44-byte header followed by samples from ToPcm16, which uses the same
 * 32768 scale as Read. Failed checks in the reader throw the exception built by Bad.
 */
using System.Buffers.Binary;

namespace Pawtrail.Engine.Audio;

/// <summary>
/// 16-bit PCM WAV, mono or stereo, nothing else. The reader is strict on purpose: a sound that would play
/// as noise or silence should fail at load with the file, the byte offset and the field in the message.
/// </summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    /// <summary>
    /// With this code the real format sits in a 16-byte GUID at offset 24 of the fmt chunk, so
    /// ReadFormat has to look there before accepting the file.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    // KSDATAFORMAT_SUBTYPE_PCM after its first two bytes (which carry the format code).
    private static ReadOnlySpan<byte> PcmGuidTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    public static (float[] Samples, int SampleRate, int Channels) Read(ReadOnlySpan<byte> b, string source)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw Bad(source, 0, "not a WAV file (no RIFF/WAVE header)");
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(b[4..8]);
        // The RIFF size counts everything after its own field, including the 4 bytes of WAVE,
        // hence the minimum of 4. The long 8L keeps a size near the uint limit from wrapping round
        // and passing.
        if (riffSize < 4 || 8L + riffSize > b.Length)
            throw Bad(source, 4, $"the RIFF size says {riffSize} bytes but the file has {b.Length - 8} after the header (truncated?)");
        // The cast cannot overflow, since the size was just shown to fit in the span. Bytes after
        // this end are ignored.
        var end = 8 + (int)riffSize;

        var pos = 12;
        // An fmtAt of -1 means no fmt chunk has been met; until then channels is 0 and must not be
        // used as a divisor.
        int channels = 0, rate = 0, fmtAt = -1;
        float[]? samples = null;
        while (pos < end)
        {
            if (end - pos < 8) throw Bad(source, pos, "a chunk header is cut off");
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            var body = pos + 8;
            // The header check above keeps end - body from being negative, so the cast to uint is
            // exact, and passing this test makes the int casts of size below exact too.
            if (size > (uint)(end - body))
                throw Bad(source, pos, $"chunk '{Ascii(id)}' says {size} bytes but only {end - body} remain (truncated?)");
            var chunk = b.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (fmtAt >= 0) throw Bad(source, pos, "a second fmt chunk");
                fmtAt = pos;
                (channels, rate) = ReadFormat(chunk, source, body);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fmtAt < 0) throw Bad(source, pos, "the data chunk comes before the fmt chunk");
                if (samples is not null) throw Bad(source, pos, "a second data chunk");
                // Two bytes per channel: 2 for mono, 4 for stereo. A stereo chunk of 6 bytes is
                // one and a half frames and is rejected; an empty chunk passes and gives an empty
                // array.
                var block = channels * 2;
                if (chunk.Length % block != 0)
                    throw Bad(source, pos, $"data chunk: {chunk.Length} bytes is not a whole number of {block}-byte sample frames");
                samples = new float[chunk.Length / 2];
                // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1. Stereo
                // samples stay interleaved.
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2)) / 32768f;
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        if (fmtAt < 0) throw Bad(source, 12, "no fmt chunk");
        if (samples is null) throw Bad(source, 12, "no data chunk");
        return (samples, rate, channels);
    }

    /// <summary>
    /// The at argument is the file offset of the chunk's body, so adding a field's offset makes the
    /// error point at that field.
    /// </summary>
    private static (int Channels, int Rate) ReadFormat(ReadOnlySpan<byte> f, string source, int at)
    {
        if (f.Length < 16) throw Bad(source, at, $"fmt chunk: {f.Length} bytes, at least 16 expected");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(f[0..2]);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..4]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..8]);
        var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(f[8..12]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..14]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..16]);
        if (format == FormatExtensible)
        {
            if (f.Length < 40) throw Bad(source, at, $"fmt chunk: extensible format with {f.Length} bytes, 40 expected");
            var sub = BinaryPrimitives.ReadUInt16LittleEndian(f[24..26]);
            if (sub != FormatPcm || !f[26..40].SequenceEqual(PcmGuidTail))
                throw Bad(source, at + 24, "fmt chunk: extensible sub-format is not PCM; only 16-bit PCM is supported");
        }
        else if (format != FormatPcm)
        {
            throw Bad(source, at, $"fmt chunk: audio format {format} (compressed or float); only 16-bit PCM (1) is supported");
        }
        if (channels is not (1 or 2)) throw Bad(source, at + 2, $"fmt chunk: {channels} channels; only mono or stereo is supported");
        if (bits != 16) throw Bad(source, at + 14, $"fmt chunk: {bits} bits per sample; only 16-bit PCM is supported");
        if (rate == 0 || rate > int.MaxValue) throw Bad(source, at + 4, $"fmt chunk: sample rate {rate}");
        // Channels is already known to be 1 or 2 and bits to be 16, so 44100 Hz stereo needs a
        // block align of 4 and a byte rate of 176400.
        if (blockAlign != channels * 2) throw Bad(source, at + 12, $"fmt chunk: block align {blockAlign}, {channels * 2} expected");
        if (byteRate != rate * blockAlign) throw Bad(source, at + 8, $"fmt chunk: byte rate {byteRate}, {rate * blockAlign} expected");
        return (channels, (int)rate);
    }

    /// <summary>
    /// Arguments are not checked: Read takes the result back only for one or two channels, a
    /// positive rate and a whole number of frames.
    /// </summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int rate, int channels)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // 36 is the 44-byte header less the 8 bytes the size does not count: four samples give 8
        // data bytes, a size of 44 and a 52-byte array. The data length is even, so no padding is
        // needed.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>−1..1 to a 16-bit sample, rounded; +1 lands on 32767 rather than wrapping.</summary>
    public static short ToPcm16(float sample)
        => (short)Math.Clamp(MathF.Round(sample * 32768f), short.MinValue, short.MaxValue);

    /// <summary>
    /// Bytes outside printable ASCII become question marks, so a corrupt chunk id cannot garble the
    /// error message.
    /// </summary>
    private static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stays at the call site and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static InvalidDataException Bad(string source, int offset, string what)
        => new($"{source}: byte {offset}: {what}");
}
