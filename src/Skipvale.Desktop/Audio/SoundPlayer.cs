using Raylib_cs;
using Skipvale.Engine;

namespace Skipvale.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through the sound device: each source's clip once or looping,
/// with its volume (under the player's master and effects volumes, <see cref="AudioMix"/>) and pitch,
/// stopped when the source stops, and its one-shots on top. Without a sound device it does nothing,
/// after one line in the log. The music plays beside them through its own stream
/// (<see cref="MusicOutput"/>); the master volume scales both.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private const int k_oneShotVoices = 4;

    private sealed class Voice
    {
        public AudioClip? clip;
        public Sound sound;
        public bool hasSound;
        public int playVersion = -1;
        public int stopVersion;
        public readonly List<Sound> oneShots = new(4);
    }

    private sealed class ClipSounds
    {
        public Sound source;
        public readonly Sound[] aliases = new Sound[k_oneShotVoices];
        public int next;
    }

    private readonly bool m_ready;
    private readonly MusicOutput? m_music;
    private readonly Dictionary<AudioClip, ClipSounds> m_clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> m_voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource.OneShot> m_oneShots = new(8);
    private readonly List<AudioSource> m_gone = new(8);
    private readonly HashSet<AudioSource> m_seen = new(ReferenceEqualityComparer.Instance);

    public SoundPlayer()
    {
        if (AudioDevices.Present())
        {
            // The library's own complaint would be a second line: keep it quiet while trying.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            m_ready = Raylib.IsAudioDeviceReady();
        }
        if (m_ready) m_music = new MusicOutput();
        if (!m_ready) Skipvale.Engine.Debug.Log("No sound device: the game runs without sound.");
    }

    public bool isReady => m_ready;

    /// <summary>Brings the sound device in line with the engine's sources; call once a frame.</summary>
    public void Update()
    {
        if (!m_ready) return;
        List<AudioSource> sources = World.current.presentation.audioSources;
        m_seen.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            m_seen.Add(source);
            if (!m_voices.TryGetValue(source, out Voice? voice))
            {
                voice = new Voice { stopVersion = source.stopVersion };
                m_voices[source] = voice;
            }
            UpdateVoice(source, voice);
        }
        m_gone.Clear();
        foreach (KeyValuePair<AudioSource, Voice> pair in m_voices)
            if (!m_seen.Contains(pair.Key)) m_gone.Add(pair.Key);
        for (int i = 0; i < m_gone.Count; i++)
        {
            Voice voice = m_voices[m_gone[i]];
            if (voice.hasSound) Raylib.StopSound(voice.sound);
            m_voices.Remove(m_gone[i]);
        }
        m_music?.Update();
    }

    private void UpdateVoice(AudioSource source, Voice voice)
    {
        float volume = Gain(source);
        if (source.stopVersion != voice.stopVersion)
        {
            voice.stopVersion = source.stopVersion;
            for (int i = 0; i < voice.oneShots.Count; i++) Raylib.StopSound(voice.oneShots[i]);
            voice.oneShots.Clear();
        }

        bool playing = source.isPlaying;
        if (playing && (source.playVersion != voice.playVersion || !ReferenceEquals(source.clip, voice.clip)))
        {
            if (voice.hasSound) Raylib.StopSound(voice.sound);
            voice.clip = source.clip;
            voice.playVersion = source.playVersion;
            voice.hasSound = source.clip is not null && NextAlias(source.clip, out voice.sound);
            if (voice.hasSound) Start(voice.sound, volume, source.pitch);
        }
        else if (voice.hasSound)
        {
            bool sounding = Raylib.IsSoundPlaying(voice.sound);
            if (!playing && sounding) Raylib.StopSound(voice.sound);
            else if (playing && source.loop && !sounding) Start(voice.sound, volume, source.pitch);
            else if (sounding) Raylib.SetSoundVolume(voice.sound, volume);
        }

        source.DrainOneShots(m_oneShots);
        for (int i = 0; i < m_oneShots.Count; i++)
        {
            AudioSource.OneShot shot = m_oneShots[i];
            if (!NextAlias(shot.clip, out Sound sound)) continue;
            Start(sound, Math.Clamp(volume * shot.volume, 0f, 1f), source.pitch);
            if (voice.oneShots.Count >= 8) voice.oneShots.RemoveAt(0);
            voice.oneShots.Add(sound);
        }
        m_oneShots.Clear();
    }

    /// <summary>The loudness a source plays at: its own volume under the player's master and effects volumes.</summary>
    internal static float Gain(AudioSource source) => source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * AudioMix.effectsGain;

    private static void Start(Sound sound, float volume, float pitch)
    {
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    /// <summary>One of a few voices of the clip, taken in turn so that quick repeats overlap.</summary>
    private bool NextAlias(AudioClip clip, out Sound sound)
    {
        if (!m_clips.TryGetValue(clip, out ClipSounds? sounds))
        {
            sounds = Load(clip);
            m_clips[clip] = sounds;
        }
        sound = sounds.aliases[sounds.next];
        sounds.next = (sounds.next + 1) % k_oneShotVoices;
        return sound.FrameCount > 0;
    }

    private static ClipSounds Load(AudioClip clip)
    {
        var sounds = new ClipSounds();
        if (clip.samples.Length == 0) return sounds;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samplesPerChannel,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sounds.source = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 0; i < k_oneShotVoices; i++) sounds.aliases[i] = Raylib.LoadSoundAlias(sounds.source);
        return sounds;
    }

    public void Dispose()
    {
        if (!m_ready) return;
        m_music?.Dispose();
        foreach (ClipSounds sounds in m_clips.Values)
        {
            foreach (Sound alias in sounds.aliases)
                if (alias.FrameCount > 0) Raylib.UnloadSoundAlias(alias);
            if (sounds.source.FrameCount > 0) Raylib.UnloadSound(sounds.source);
        }
        m_clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
