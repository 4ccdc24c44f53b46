/*
 * Holds decoded sound as one interleaved float array, and builds it either by computing a sine
 * wave in Tone or by parsing WAV bytes in FromWav. Both routes end in Create, the one caller of
 * the private constructor. FromWav wraps ReadWav, which walks the file's chunks and hands the
 * sample bytes to Decode, and it turns the parse exceptions it lists into null.
 */
namespace Engine.Audio;

/// <summary>Sound as samples in [-1, 1], channels interleaved, read from a WAV file or made in code.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Interleaved samples: frame i, channel c at [i * channels + c].</summary>
    public float[] data { get; }

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>
    /// Counts frames, not array entries: 8 entries in 2 channels are 4 samples.
    /// </summary>
    public int samples => data.Length / channels;
    public float length => (float)samples / frequency;

    /// <summary>
    /// Raises channels and frequency to at least 1, because samples and length divide by them. The
    /// array is kept as given, not copied.
    /// </summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency) =>
        new(name, data, Math.Max(1, channels), Math.Max(1, frequency));

    /// <summary>A sine tone that fades in and out over its first and last hundredth of a second.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.5f, int frequency = 22050)
    {
        var n = Math.Max(1, (int)(seconds * frequency));
        var fade = frequency / 100f;
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The distance to the nearer end sets the gain, so the first and last samples are 0
            // and the tone doesn't click. At 22050 Hz fade is 220.5, so sample 110 gets about half
            // gain.
            var envelope = MathF.Min(1f, MathF.Min(i, n - 1 - i) / fade);
            data[i] = volume * envelope * MathF.Sin(2f * MathF.PI * hertz * i / frequency);
        }
        return Create(name, data, 1, frequency);
    }

    /// <summary>
    /// Reads a RIFF WAV file with 8-, 16-, 24- or 32-bit integer samples or 32-bit float samples. Anything else, or a
    /// damaged file, gives null and one log line.
    /// </summary>
    public static AudioClip? FromWav(string name, byte[] bytes)
    {
        try
        {
            return ReadWav(name, bytes);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidDataException)
        {
            Log.Warning($"sound '{name}' is not a readable WAV file: {e.Message}");
            return null;
        }
    }

    static AudioClip? ReadWav(string name, byte[] b)
    {
        if (b.Length < 12 || Tag(b, 0) != "RIFF" || Tag(b, 8) != "WAVE") throw new InvalidDataException("no RIFF WAVE header");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = Tag(b, pos);
            var size = BitConverter.ToInt32(b, pos + 4);
            var body = pos + 8;
            // A size that is negative or runs past the end is cut to the bytes left, so a
            // truncated data chunk still yields its samples and pos never moves backwards.
            if (size < 0 || size > b.Length - body) size = b.Length - body;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
            }
            else if (id == "data")
            {
                // Decoding needs the format fields, so the fmt chunk has to come before the data
                // chunk.
                if (channels < 1 || rate < 1) throw new InvalidDataException("data before a usable format");
                return Create(name, Decode(b, body, size, format, bits), channels, rate);
            }
            // Chunks are padded to an even length: a 5-byte body at 20 puts the next header at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    static float[] Decode(byte[] b, int start, int size, int format, int bits)
    {
        var bytesPer = bits / 8;
        var isFloat = format == 3 && bits == 32;
        // This must precede the division below, since fewer than 8 bits would make bytesPer 0.
        if (!isFloat && (format != 1 || bytesPer is < 1 or > 4)) throw new InvalidDataException($"format {format} with {bits}-bit samples");
        var count = size / bytesPer;
        var data = new float[count];
        for (var i = 0; i < count; i++)
        {
            var at = start + i * bytesPer;
            // Signed integers are divided by half their range; 8-bit samples are unsigned, so 128
            // is silence. The 24-bit case fills the top three bytes of an int and shifts right by
            // 8 to carry the sign down: FF FF FF becomes -1, not 16777215.
            data[i] = isFloat ? BitConverter.ToSingle(b, at) : bytesPer switch
            {
                1 => (b[at] - 128) / 128f,
                2 => BitConverter.ToInt16(b, at) / 32768f,
                3 => ((b[at] << 8 | b[at + 1] << 16 | b[at + 2] << 24) >> 8) / 8388608f,
                _ => BitConverter.ToInt32(b, at) / 2147483648f,
            };
        }
        return data;
    }

    static string Tag(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);
}
