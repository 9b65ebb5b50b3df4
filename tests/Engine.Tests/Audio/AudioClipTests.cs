/*
 * Checks how audio clips are loaded from files and filled from code. Wav16 builds a WAV file in
 * memory and WriteFile puts it into the fixture's data directory, so the expected samples are
 * known exactly. The same kind of file is also decoded through Raylib as a cross-check. Files that
 * can't be read must give null and an error in the log instead of an exception.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests : EngineFixture
{
    /// <summary>
    /// Writes 16-bit PCM with samples interleaved by channel. The total size is not known at the
    /// start, so a zero is written in its place and filled in at the end.
    /// </summary>
    static byte[] Wav16(short[] interleaved, int channels, int rate, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk has an odd length of 3, and RIFF pads such a chunk to an even size. A reader
        // that skips 3 bytes instead of 4 would miss the fmt chunk behind it.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write((byte)1); w.Write((byte)2); w.Write((byte)3); w.Write((byte)0); }
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in interleaved) w.Write(s);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself, and
        // sits at offset 4.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(DataDir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Wav_files_decode_to_interleaved_floats()
    {
        var path = WriteFile("beep.wav", Wav16([0, 16384, -32768, 32767, 8192, -8192], 2, 8000, extraChunk: true));
        var clip = AudioClip.Load(path)!;
        Assert.Equal("beep", clip.name);
        Assert.Equal(2, clip.channels);
        Assert.Equal(8000, clip.frequency);
        // Samples are counted per channel: six values in two channels make three, and 3/8000 s is
        // the length.
        Assert.Equal(3, clip.samples);
        Assert.Equal(3f / 8000f, clip.length, 6);
        var data = new float[6];
        Assert.True(clip.GetData(data, 0));
        // Values are divided by 32768, so 16384 becomes 0.5 and -32768 exactly -1, while 32767
        // stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f, 0.25f, -0.25f }, data);
    }

    [Fact]
    public void Raylib_cpu_decoding_agrees_with_ours()
    {
        var samples = new short[200];
        // The ramp runs from -15000 to 14850, inside the range of a short, and covers both signs.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 150 - 15000);
        var path = WriteFile("ramp.wav", Wav16(samples, 1, 22050));
        var ours = AudioClip.Load(path)!;
        var theirs = AudioClip.LoadWithRaylib(path, "ramp");
        Assert.Equal(ours.samples, theirs.samples);
        Assert.Equal(ours.frequency, theirs.frequency);
        var a = new float[200];
        var b = new float[200];
        ours.GetData(a, 0);
        theirs.GetData(b, 0);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i], 3);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("junk.wav", "not a wave file at all")]
    [InlineData("junk.ogg", "OggS but nothing valid follows")]
    public void Unreadable_files_answer_null_and_log(string name, string? content)
    {
        // Null content means the file is never written, which gives the missing-file case.
        var path = content is null ? Path.Combine(DataDir, name) : WriteFile(name, System.Text.Encoding.ASCII.GetBytes(content));
        var log = CaptureLog();
        Assert.Null(AudioClip.Load(path));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains(name));
    }

    [Fact]
    public void Clips_made_in_code_keep_their_samples_and_reject_out_of_range_writes()
    {
        var clip = AudioClip.Create("tone", 4, 1, 4);
        Assert.Equal(1f, clip.length);
        Assert.True(clip.SetData([0.1f, 0.2f], 2));
        // Two samples from offset 3 would end at 5 in a clip of 4. The write is refused as a
        // whole: the last sample is still 0.2 below, not 0.1.
        Assert.False(clip.SetData([0.1f, 0.2f], 3));
        Assert.False(clip.SetData([0.1f], -1));
        var out4 = new float[4];
        clip.GetData(out4, 0);
        Assert.Equal(new[] { 0f, 0f, 0.1f, 0.2f }, out4);
    }
}
