/*
 * Converts between 16-bit samples and WAV bytes in memory, leaving file access to the caller.
 * Encode writes a fixed 44-byte header and then the samples, so equal input gives equal bytes.
 * Decode accepts looser layouts: it steps from chunk to chunk, takes the format from "fmt " and
 * returns at the first "data" chunk, throwing InvalidDataException when the header, format or
 * chunk order does not fit.
 */
using System.Buffers.Binary;

namespace Cubefall.SoundForge;

/// <summary>16-bit PCM mono WAV: a plain RIFF header and one data chunk, no metadata, so no timestamps.</summary>
public static class WavFile
{
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        // The 44 bytes are 12 for the RIFF header, 24 for the fmt chunk and 8 for the data chunk's
        // header.
        var bytes = new byte[44 + dataBytes];
        Span<byte> h = bytes;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 200 data bytes, a
        // 244-byte file and a size of 236.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        // Bytes per second: one channel of 2 bytes, so 88,200 at 44,100 Hz.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(h[(44 + (2 * i))..], samples[i]);
        }

        return bytes;
    }

    /// <summary>
    /// Reads 16-bit PCM back (any channel count; the first channel is returned). Walks the
    /// chunks rather than assuming 44 bytes, so files from other tools (oggdec, sox) read too.
    /// </summary>
    public static (short[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first because slicing a shorter span would throw a different
        // exception.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        int channels = 0;
        int sampleRate = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                // The field is read as signed, so 0xFFFE (the extensible format tag) arrives as -2
                // and the constant needs the same cast to match.
                if ((format != 1 && format != unchecked((short)0xFFFE)) || bits != 16)
                {
                    throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // channels stays 0 until a fmt chunk is read, and the frame count below divides by
                // it.
                if (channels == 0)
                {
                    throw new InvalidDataException("data chunk before fmt chunk");
                }

                // Some streaming writers leave the size unset; take what is there.
                int available = Math.Min(size < 0 ? int.MaxValue : size, bytes.Length - body);
                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames, with 2 bytes ignored.
                int frames = available / (2 * channels);
                var samples = new short[frames];
                for (int i = 0; i < frames; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + (2 * channels * i))..]);
                }

                return (samples, sampleRate);
            }

            // RIFF pads odd-sized chunks with a byte that size does not count, so a 5-byte body
            // advances 6.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }
}
