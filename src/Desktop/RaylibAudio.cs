using System.Runtime.CompilerServices;
using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays the engine's voices through Raylib: one copy of each clip's sound, an alias of it per voice so that
/// one-shots overlap. Without an audio device (a server, a virtual display) everything stays silent after one log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    readonly bool ready;
    readonly ConditionalWeakTable<AudioClip, Box> sounds = new();
    readonly List<Sound> loaded = new();
    readonly Dictionary<long, Sound> playing = new();
    readonly HashSet<long> live = new();
    readonly List<long> gone = new();

    sealed class Box(Sound sound)
    {
        public readonly Sound sound = sound;
    }

    public RaylibAudio()
    {
        if (DeviceLikely())
        {
            // Raylib's own warnings would add lines of their own to ours.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready) Log.Warning("no audio device: sound is off");
    }

    /// <summary>
    /// On Linux, whether a sound server or a sound card exists; without either the audio library would only
    /// print its failed attempts at every backend. Elsewhere the device is simply tried.
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Starts new voices, sets every voice's volume and stops the ones that ended; once a frame.</summary>
    public void Sync()
    {
        if (!ready) return;
        live.Clear();
        foreach (var voice in AudioSource.voices)
        {
            live.Add(voice.id);
            if (!playing.TryGetValue(voice.id, out var sound))
            {
                sound = Raylib.LoadSoundAlias(SoundOf(voice.clip));
                playing[voice.id] = sound;
                Raylib.SetSoundVolume(sound, voice.volume);
                Raylib.PlaySound(sound);
                continue;
            }
            Raylib.SetSoundVolume(sound, voice.volume);
            if (voice.loop && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
        gone.Clear();
        foreach (var id in playing.Keys)
            if (!live.Contains(id)) gone.Add(id);
        foreach (var id in gone)
        {
            Raylib.StopSound(playing[id]);
            Raylib.UnloadSoundAlias(playing[id]);
            playing.Remove(id);
        }
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var box)) return box.sound;
        var pcm = AudioPcm.Pcm16(clip);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds.Add(clip, new Box(sound));
        loaded.Add(sound);
        return sound;
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var s in playing.Values)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }
        playing.Clear();
        foreach (var s in loaded) Raylib.UnloadSound(s);
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
