/*
 * Checks how float samples become 16-bit PCM and how they are wrapped as a WAV file in memory. The
 * first test fixes the conversion with known values. The second reads header fields at their byte
 * offsets, then compares the data after byte 44 with that same conversion, so its sample check is
 * only as good as the first test.
 */
using System.Buffers.Binary;
using System.Text;
using Ludo.Desktop.Audio;

namespace Ludo.Desktop.Tests.Audio;

[Collection(NothingShared.Name)]
public class WaveEncodingTests
{
    [Fact]
    public void SamplesBecomeSixteenBitValuesClippedNotWrapped()
    {
        // Full scale is 32767 both ways, so -1 gives -32767, not -32768. 0.5 × 32767 = 16383.5
        // becomes 16384, and NaN becomes silence.
        Assert.Equal(
            [0, 32767, -32767, 16384, -16384, 32767, -32767, 0],
            WaveEncoding.ToPcm16([0f, 1f, -1f, 0.5f, -0.5f, 3f, -7f, float.NaN]));
    }

    [Fact]
    public void TheWavFileInMemoryIsAMono16BitPcmFileThatHoldsEverySample()
    {
        float[] samples = [0f, 0.25f, -0.25f, 1f, -1f];
        var file = WaveEncoding.ToWavFile(samples, 22050);
        var span = file.AsSpan();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(file, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));        // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));        // one channel
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // 22050 samples × 2 bytes × 1 channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));    // bytes a second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(file, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        var back = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (i * 2))));
        Assert.Equal(WaveEncoding.ToPcm16(samples), back);
    }
}
