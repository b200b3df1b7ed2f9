/*
 * Turns WAVE bytes into interleaved float samples between -1 and 1. TryDecode checks the 12-byte
 * header, then walks the chunks, keeping the format fields until it meets the first data chunk,
 * which it hands to Convert to validate and scale. Malformed input gives false and an error text,
 * though rate and channels may already be filled in by then.
 */
using System.Buffers.Binary;

namespace Smashvale.Engine.Audio;

/// <summary>Reads RIFF WAVE data: 8, 16, 24 and 32-bit integer PCM and 32-bit float, mono or stereo.</summary>
internal static class WavDecoder
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static bool TryDecode(ReadOnlySpan<byte> b, out float[] samples, out int rate, out int channels, out string error)
    {
        samples = []; rate = 0; channels = 0; error = "";
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "no RIFF/WAVE header";
            return false;
        }
        ushort format = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // The loop condition keeps body within b, so the subtraction cannot go negative, and
            // the clamped size fits the int casts below.
            if (size > (uint)(b.Length - body)) size = (uint)(b.Length - body); // a truncated last chunk keeps what is there
            var chunk = b.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) { error = "short format chunk"; return false; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible form holds its real format code at offset 24; a chunk too short
                // for it keeps 0xFFFE, which Convert rejects.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data before format"; return false; }
                return Convert(chunk, format, bits, channels, rate, out samples, out error);
            }
            // Chunks are padded to even length: a body at 20 with size 5 puts the next header at
            // 26.
            pos = body + (int)size + (int)(size & 1);
        }
        error = "no data chunk";
        return false;
    }

    static bool Convert(ReadOnlySpan<byte> data, ushort format, ushort bits, int channels, int rate, out float[] samples, out string error)
    {
        samples = [];
        error = "";
        if (channels is not (1 or 2)) { error = $"{channels} channels (mono or stereo only)"; return false; }
        if (rate < 1000 || rate > 384000) { error = $"sample rate {rate}"; return false; }
        // Passing this check also guarantees that bytesPer is 1 to 4, never zero.
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!ok) { error = $"format {format} with {bits} bits"; return false; }
        int bytesPer = bits / 8;
        int count = data.Length / bytesPer;
        // Drops an incomplete last frame: 11 bytes of 16-bit stereo give 5 samples, cut to 4.
        count -= count % channels;
        samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned with silence at 128. For 24 bits, shifting up and back
            // down by 8 extends the sign, so FF FF FF becomes -1, not 16777215.
            float v = format == FormatFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Float data can hold anything: 1.5 becomes 1, while NaN and infinities become
            // silence.
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return true;
    }
}
