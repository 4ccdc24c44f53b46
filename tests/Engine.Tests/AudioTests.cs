/*
 * Checks the reading of WAV data and the list of voices that audio sources keep playing. WAV files
 * are built in memory, so a test can damage one part at a time. For playback a headless host moves
 * time on, and the tests read the static voice list, where each entry carries the volume actually
 * heard after source, mute and listener are taken into account.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests;

[Collection("Engine")]
public class AudioTests
{
    /// <summary>
    /// Builds a 16 bit PCM file with the usual 44 byte header, which is why the RIFF size is 36
    /// plus the data. The format argument replaces the name of the format chunk; it must have four
    /// characters, or all that follows shifts.
    /// </summary>
    static byte[] Wav(short[] samples, int channels = 1, int rate = 8000, string format = "fmt ")
    {
        var data = samples.SelectMany(BitConverter.GetBytes).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write(System.Text.Encoding.ASCII.GetBytes(format));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void A_wav_file_is_read_into_samples_and_a_damaged_one_gives_nothing_and_a_log_line()
    {
        HeadlessHost.Create();
        var clip = AudioClip.FromWav("beep", Wav([0, 16384, -32768, 32767], channels: 2))!;
        // Four values in two channels make two samples, as samples counts per channel.
        Assert.Equal((2, 8000, 2), (clip.channels, clip.frequency, clip.samples));
        // Values are divided by 32768, so the lowest gives exactly -1 and the highest stays just
        // under 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.data);

        Assert.Null(AudioClip.FromWav("short", [1, 2, 3]));
        Assert.Null(AudioClip.FromWav("no format", Wav([1, 2], format: "junk")));
        var cut = Wav([1, 2, 3, 4]);
        // The header still promises 8 bytes but only 4 are left: the two whole samples are kept,
        // and no line is logged for it.
        Assert.Equal(2, AudioClip.FromWav("cut", cut[..^4])!.samples);
        Assert.Equal(2, Log.Entries.Count(e => e.message.Contains("not a readable WAV")));
    }

    [Fact]
    public void One_shots_overlap_play_restarts_loops_go_on_and_mute_or_disable_silences()
    {
        var host = HeadlessHost.Create(0.1f);
        // Without an enabled listener every volume below would read 0.
        new GameObject("Ears").AddComponent<AudioListener>();
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        var shot = AudioClip.Tone("shot", 440, 0.25f);
        source.volume = 0.8f;
        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        // A one-shot's own scale multiplies the source volume: 0.8 times 0.5 is 0.4.
        Assert.Equal([0.8f, 0.4f], AudioSource.voices.Select(v => v.volume));
        // Three steps make 0.3 seconds, past the 0.25 second sound.
        host.Step(3);
        Assert.Empty(AudioSource.voices);

        source.clip = AudioClip.Tone("music", 220, 0.5f);
        source.loop = true;
        source.Play();
        var first = AudioSource.voices.Single();
        // After 1.2 seconds the half second clip has looped twice, still on the same voice; only a
        // new Play replaces it.
        host.Step(12);
        Assert.True(source.isPlaying);
        Assert.Same(first, AudioSource.voices.Single());
        source.Play();
        Assert.NotSame(first, AudioSource.voices.Single());

        source.mute = true;
        // Muting keeps the voice in the list at volume 0, so the music is not cut off.
        Assert.Equal(0f, AudioSource.voices.Single().volume);
        source.mute = false;
        source.loop = false;
        host.Step(6);
        Assert.False(source.isPlaying);

        source.Play();
        source.enabled = false;
        Assert.Empty(AudioSource.voices);
    }

    [Fact]
    public void Without_an_enabled_listener_nothing_is_heard_and_that_is_said_once()
    {
        HeadlessHost.Create();
        var ears = new GameObject("Ears").AddComponent<AudioListener>();
        ears.enabled = false;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(AudioClip.Tone("a", 440, 1f));
        source.PlayOneShot(AudioClip.Tone("b", 440, 1f));
        Assert.All(AudioSource.voices, v => Assert.Equal(0f, v.volume));
        Assert.Single(Log.Entries, e => e.message.Contains("no audio listener"));
        // No step runs in between: voices already playing are heard as soon as the listener is
        // enabled.
        ears.enabled = true;
        Assert.All(AudioSource.voices, v => Assert.Equal(1f, v.volume));
    }
}
