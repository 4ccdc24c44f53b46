using Engine.Audio;

namespace Desktop;

/// <summary>What the audio device is handed for a clip: its samples as 16-bit signed integers, channels interleaved.</summary>
public static class AudioPcm
{
    public static short[] Pcm16(AudioClip clip)
    {
        var pcm = new short[clip.data.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.data[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}
