/*
 * Checks that the expected sound files exist as mono 16-bit PCM with a sensible peak level and
 * length. ReadWav turns the bytes of a file into a Wav record by walking its chunks, and the
 * theory then tests the record's fields and the peak and duration computed from them. Malformed
 * input surfaces as InvalidDataException, which the last test triggers with two broken headers.
 */
using System.Buffers.Binary;

namespace MergeLane.Assets.Tests;

public class SoundTests
{
    /// <summary>
    /// Samples holds the values in file order. Seconds divides their number by the rate alone, so
    /// it is the playing time only for a single channel.
    /// </summary>
    public sealed record Wav(int Format, int Channels, int Rate, int Bits, short[] Samples)
    {
        public double Seconds => (double)Samples.Length / Rate;
        /// <summary>
        /// Widening to int matters: Math.Abs on the short -32768 would throw, while as an int it
        /// gives 32768.
        /// </summary>
        public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s));
    }

    /// <summary>Reads a RIFF/WAVE file: its fmt chunk and, for 16-bit PCM, the samples of its data chunk.</summary>
    public static Wav ReadWav(byte[] b)
    {
        var s = b.AsSpan();
        if (s.Length < 12 || System.Text.Encoding.ASCII.GetString(s[..4]) != "RIFF" || System.Text.Encoding.ASCII.GetString(s.Slice(8, 4)) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (pos + 8 <= s.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(s.Slice(pos, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            // A stored size above the int range reads as negative and is refused here, before
            // Slice is called with it.
            if (size < 0 || pos + 8 + size > s.Length)
                throw new InvalidDataException($"chunk {id} runs past the end of the file");
            var body = s.Slice(pos + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // bits is still 0 when no fmt chunk came first, so this one test refuses both a
                // wrong chunk order and other sample widths.
                if (bits != 16) throw new InvalidDataException("data before a 16-bit fmt chunk");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // RIFF pads chunks to an even length, and the pad byte is not part of size: a chunk of
            // size 5 moves pos by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        if (format == 0) throw new InvalidDataException("no fmt chunk");
        if (samples == null) throw new InvalidDataException("no data chunk");
        return new Wav(format, channels, rate, bits, samples);
    }

    [Theory]
    [InlineData("click", false)]
    [InlineData("sunflower", false)]
    [InlineData("merge", false)]
    [InlineData("turntable", false)]
    [InlineData("alarm", false)]
    [InlineData("reward", false)]
    [InlineData("lose", false)]
    [InlineData("warning", false)]
    [InlineData("get", false)]
    [InlineData("success", false)]
    [InlineData("fail", false)]
    [InlineData("levelup", false)]
    [InlineData("skill", false)]
    [InlineData("money", false)]
    [InlineData("sell", false)]
    [InlineData("login", true)]
    [InlineData("main", true)]
    public void SoundIsMonoPcmLoudButBelowFullScale(string name, bool music)
    {
        var path = Repo.DataPath("sound", name + ".wav");
        Assert.True(File.Exists(path), "missing " + Repo.Relative(path));
        var wav = ReadWav(File.ReadAllBytes(path));
        Assert.Equal(1, wav.Format);
        Assert.Equal(1, wav.Channels);
        Assert.Equal(16, wav.Bits);
        Assert.Contains(wav.Rate, new[] { 22050, 44100 });
        Assert.True(wav.Peak < 32767, $"{name} reaches full scale");
        // Integer division makes this bound 8191, so together with the line above the accepted
        // peaks run from 8192 to 32766.
        Assert.True(wav.Peak > 32767 / 4, $"{name} is too quiet (peak {wav.Peak})");
        if (music)
            Assert.InRange(wav.Seconds, 8.0, 16.5);
        else
            Assert.InRange(wav.Seconds, 0.02, 4.0);
    }

    [Fact]
    public void BrokenWavFilesAreRejected()
    {
        Assert.Throws<InvalidDataException>(() => ReadWav(new byte[10]));
        // The u8 suffix encodes \xff as the two bytes C3 BF, so the data chunk claims 0xBFC3 =
        // 49091 bytes with one byte left, and the size check throws.
        var header = "RIFF\0\0\0\0WAVEdata\xff\0\0\0"u8.ToArray();
        Assert.Throws<InvalidDataException>(() => ReadWav(header));
    }
}
