/*
 * Builds a complete WAV image in one unmanaged block: the constructor writes a 44-byte header,
 * then the converted samples, and Dispose frees the block. Pointer is valid only until Dispose, so
 * any stream reading it must be finished first.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Platform.Audio;

namespace Platform.Desktop.Audio;

/// <summary>A clip as a 16-bit PCM WAV file in native memory, for raylib's music streams (which read it in place).</summary>
internal sealed unsafe class WavBytes : IDisposable
{
    public WavBytes(AudioClip clip)
    {
        var samples = clip.Samples;
        // Samples must already hold the values of all channels, as the count is not multiplied by
        // Channels.
        int dataBytes = samples.Length * 2;
        Length = 44 + dataBytes;
        Pointer = (byte*)NativeMemory.Alloc((nuint)Length);
        var span = new Span<byte>(Pointer, Length);
        "RIFF"u8.CopyTo(span);
        // RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 data bytes, Length
        // 2044 and 2036 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var pcm = span[44..];
        // Full scale 1.0 becomes 32767; louder input such as 1.5 is clamped, since the cast to
        // short would otherwise wrap.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767));
    }

    public byte* Pointer { get; private set; }
    public int Length { get; }

    public void Dispose()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        // Null marks the block as freed, so a second Dispose returns early.
        Pointer = null;
    }
}
