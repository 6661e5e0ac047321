
/*
 * Checks how audio clips count length, accept sample data and convert to WAV bytes, using small
 * in-memory clips.
 */
namespace Umbrix.Engine.Tests;

public sealed class AudioClipTests
{
    [Fact]
    public void Length_is_frames_over_frequency_for_any_channel_count()
    {
        // Samples are interleaved: 44100 values in two channels are 22050 frames, one second at
        // 22050 Hz. Three values cannot fill two channels evenly, so that call throws.
        var stereo = AudioClip.FromSamples("S", new float[44100], channels: 2, frequency: 22050);
        Assert.Equal((22050, 1f), (stereo.samples, stereo.length));
        var made = AudioClip.Create("C", 11025, 1, 22050);
        Assert.Equal(0.5f, made.length);
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("Odd", new float[3], channels: 2));
        Assert.False(made.SetData(new float[20000], 0));
        Assert.True(made.SetData(new float[] { 0.5f }, 100));
        var back = new float[1];
        made.GetData(back, 100);
        Assert.Equal(0.5f, back[0]);
    }

    [Fact]
    public void Clips_become_16_bit_wav_files_for_the_device()
    {
        var clip = AudioClip.FromSamples("W", new[] { 0f, 1f, -1f, 2f }, 1, 8000);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header precedes four samples of two bytes, so the second sample, 1f, sits at
        // byte 46.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 50)); // clipped, not wrapped
    }
}
