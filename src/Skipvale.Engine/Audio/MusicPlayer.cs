namespace Skipvale.Engine;

/// <summary>
/// Plays a scene's tune. One tune plays at a time and carries on across scene loads: when a
/// player is enabled, its tune replaces the one playing and starts from its beginning, unless it
/// is the same tune, which plays on uninterrupted; a player without a tune stops the music, and
/// a scene without a player leaves it as it was. While game time stands still (a pause sets the
/// time scale to 0) the music goes down smoothly to <see cref="duckedVolume"/>, and back when time
/// runs again. Headless runs keep all of this but synthesise and play nothing.
/// </summary>
public sealed class MusicPlayer : Behaviour, ICheckedFields
{
    public MusicDefinition? music;

    /// <summary>Loudness of the tune, 0 to 1, before the master and music volumes.</summary>
    public float volume = 0.7f;

    /// <summary>Loudness while the game is paused, 0 to 1.</summary>
    public float duckedVolume = 0.3f;

    /// <summary>Seconds of real time the music takes to go down when the game pauses, and back up when it resumes.</summary>
    public float duckTime = 0.4f;

    /// <summary>Scales every sound the game makes, music and effects, 0 to 1 (1 by default); the options set it.</summary>
    public static float masterVolume
    {
        get => World.current.music.masterVolume;
        set => World.current.music.masterVolume = value;
    }

    /// <summary>Scales the music, 0 to 1 (1 by default); the options set it.</summary>
    public static float musicVolume
    {
        get => World.current.music.musicVolume;
        set => World.current.music.musicVolume = value;
    }

    /// <summary>The tune playing now, or null.</summary>
    public static MusicDefinition? playing => World.current.music.tune;

    /// <summary>Seconds of real time into the tune playing, counted from its start and wrapped at its length; 0 when nothing plays.</summary>
    public static float time
    {
        get
        {
            MusicChannel channel = World.current.music;
            return channel.tune is null ? 0f : (float)((Time.s_unscaledTime - channel.startedAt) % channel.tune.length);
        }
    }

    /// <summary>The loudness the tune is heard at now, 0 to 1: the player's volume, ducked or not, times the master and music volumes; 0 when nothing plays.</summary>
    public static float currentVolume => playing is null ? 0f : World.current.music.gain;

    protected internal override void OnEnable() => Play();

    (string field, string problem)? ICheckedFields.CheckFields()
    {
        if (!(volume is >= 0f and <= 1f)) return (nameof(volume), "must be 0 to 1");
        if (!(duckedVolume is >= 0f and <= 1f)) return (nameof(duckedVolume), "must be 0 to 1");
        if (!(duckTime is >= 0f and <= 60f)) return (nameof(duckTime), "must be 0 to 60 seconds");
        return null;
    }

    /// <summary>Makes this player's tune the one playing (it carries on if it already is) with this player's volumes.</summary>
    public void Play()
    {
        if (music is not null)
        {
            try
            {
                music.Check();
            }
            catch (InvalidDataException e)
            {
                Debug.LogError($"MusicPlayer on '{name}' cannot play its tune: {e.Message}");
                World.current.music.Stop();
                return;
            }
        }
        World.current.music.Play(music, volume, duckedVolume, duckTime);
    }

    /// <summary>Stops the music, whichever player started it.</summary>
    public static void StopMusic() => World.current.music.Stop();
}
