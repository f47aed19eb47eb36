namespace Skipvale.Engine;

/// <summary>
/// The player's volumes, each 0 (silent) to 1 (as the sound was made): the master volume over
/// everything, and the music and the sound effects under it. The front plays every audio source as
/// an effect, at its own volume times <see cref="effectsGain"/>; the music player's tune at
/// <see cref="musicGain"/> (<see cref="MusicPlayer.masterVolume"/> and <see cref="MusicPlayer.musicVolume"/>
/// are these volumes too).
/// </summary>
public static class AudioMix
{
    private static float s_master = 1f;
    private static float s_music = 1f;
    private static float s_effects = 1f;

    public static float masterVolume
    {
        get => s_master;
        set => s_master = Volume(value, s_master);
    }

    public static float musicVolume
    {
        get => s_music;
        set => s_music = Volume(value, s_music);
    }

    public static float effectsVolume
    {
        get => s_effects;
        set => s_effects = Volume(value, s_effects);
    }

    public static float effectsGain => s_master * s_effects;

    public static float musicGain => s_master * s_music;

    internal static void Reset() => s_master = s_music = s_effects = 1f;

    /// <summary>Clamped to 0..1; a value that is not a number leaves the volume as it was.</summary>
    private static float Volume(float value, float previous) => float.IsNaN(value) ? previous : Math.Clamp(value, 0f, 1f);
}
