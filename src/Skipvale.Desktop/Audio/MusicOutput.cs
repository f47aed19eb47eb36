using Raylib_cs;
using Skipvale.Engine;

namespace Skipvale.Desktop.Audio;

/// <summary>
/// Plays the engine's music through one sound stream, fed from the frame loop: each frame it tops
/// up the stream's buffers from the engine's <see cref="MusicStream"/> and sets its volume. Two
/// buffers of about a fifth of a second each ride out a slow frame or a scene load.
/// </summary>
internal sealed unsafe class MusicOutput : IDisposable
{
    private const int k_bufferFrames = 4096;

    private readonly MusicStream m_music = new();
    private readonly float[] m_buffer = new float[k_bufferFrames];
    private AudioStream m_stream;
    private bool m_open;

    /// <summary>Opens the stream; the sound device must be ready.</summary>
    public MusicOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(k_bufferFrames);
        m_stream = Raylib.LoadAudioStream((uint)MusicStream.sampleRate, 32, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        m_open = Raylib.IsAudioStreamValid(m_stream);
        if (!m_open)
        {
            Skipvale.Engine.Debug.LogWarning("The music stream could not be opened: the game plays without music.");
            return;
        }
        Raylib.SetAudioStreamVolume(m_stream, 0f);
        Raylib.PlayAudioStream(m_stream);
    }

    /// <summary>Follows the engine's tune and keeps the stream fed; call once a frame.</summary>
    public void Update()
    {
        if (!m_open) return;
        m_music.Follow();
        Raylib.SetAudioStreamVolume(m_stream, MusicStream.volume);
        // Both buffers may be waiting after a long frame: each call fills one.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(m_stream); i++)
        {
            m_music.Read(m_buffer);
            fixed (float* data = m_buffer) Raylib.UpdateAudioStream(m_stream, data, k_bufferFrames);
        }
    }

    public void Dispose()
    {
        if (!m_open) return;
        m_open = false;
        Raylib.StopAudioStream(m_stream);
        Raylib.UnloadAudioStream(m_stream);
    }
}
