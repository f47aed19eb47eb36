/*
 * Checks which clips PlayerAudio sends to the player's AudioSource when player events fire, and
 * whether each one interrupts what is already playing. Voiced names each clip after the field
 * holding it, so a heard name tells which field was used. The tests then invoke an event, tap an
 * input or call PlayRandom, and read the result from Sounds. They rely on Sounds returning what
 * was played since its previous call, and on stopVersion rising by one when playback is cut.
 */
using System.Numerics;
using System.Reflection;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerAudioTests
{
    private static AudioClip Clip(string name) => new(name, new float[64], 22050);

    /// <summary>A player whose voice lists and single clips each hold a clip named after the field (jump holds "jump").</summary>
    private static (PresentationScene p, PlayerAudio audio) Voiced()
    {
        PresentationScene p = PresentationScene.Create(Vector3.Zero, feed: false);
        PlayerAudio audio = p.Add<PlayerAudio>();
        // Reflection fills the clip fields by type, so a new public AudioClip or clip list field
        // gets a named clip without a change here.
        foreach (FieldInfo field in typeof(PlayerAudio).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(AudioClip)) field.SetValue(audio, Clip(field.Name));
            else if (field.FieldType == typeof(List<AudioClip?>)) field.SetValue(audio, new List<AudioClip?> { Clip(field.Name) });
        }
        p.s.Step();
        // Discards whatever sounded during the first step, so a test hears its own sounds alone.
        p.Sounds();
        return (p, audio);
    }

    public static TheoryData<string, bool, string> sounds => new()
    {
        { "OnJump", true, "jump" },
        { "OnHurt", true, "hurt" },
        { "OnThrow", false, "drop" },
        { "OnStompStarted", false, "stompSpin" },
        { "OnStompLanding", false, "stompLanding" },
        { "OnLedgeGrabbed", false, "ledgeGrabbing" },
        { "OnLedgeClimbing", true, "lift" },
        { "OnBackflip", true, "maneuver" },
        { "OnDashStarted", false, "dash" },
        { "OnPickUp", true, "lift pickUp" },
        { "OnSpin", true, "attack spin" },
        { "OnAirDive", true, "attack airDive" },
        { "OnDie", false, "" },
        { "OnStompFalling", false, "" },
        { "OnStompEnding", false, "" },
        { "OnGlidingStart", false, "" },
        { "OnGlidingStop", false, "" },
        { "OnDashEnded", false, "" },
    };

    [Theory]
    [MemberData(nameof(sounds))]
    public void Each_player_event_plays_its_sounds_a_voice_cutting_off_what_plays_and_a_single_clip_on_top(string name, bool cuts, string expected)
    {
        var (p, _) = Voiced();
        AudioSource source = p.player.GetComponent<AudioSource>()!;
        int stops = source.stopVersion;

        ((GameEvent)typeof(PlayerEvents).GetField(name)!.GetValue(p.player.playerEvents)!).Invoke();

        // Names are joined in playing order: "attack spin" needs the attack voice first and the
        // spin clip second.
        Assert.Equal(expected, string.Join(" ", p.Sounds().Select(o => o.clip.name)));
        // Two clips still mean one stop: for OnSpin the voice cuts once and the single clip is
        // laid over it.
        Assert.Equal(cuts ? stops + 1 : stops, source.stopVersion);
    }

    [Fact]
    public void An_empty_list_is_silent_and_an_empty_entry_picked_plays_and_cuts_nothing()
    {
        var (p, audio) = Voiced();
        AudioSource source = p.player.GetComponent<AudioSource>()!;
        int stops = source.stopVersion;

        // Three silent cases: an empty list reached through a real jump, a list whose one entry is
        // null, and a null list.
        audio.jump = [];
        p.s.Tap("Jump");
        audio.PlayRandom([null]);
        audio.PlayRandom(null);

        Assert.Empty(p.Sounds());
        Assert.Equal(stops, source.stopVersion);
    }

    [Fact]
    public void A_voice_is_picked_from_the_whole_list()
    {
        var (p, audio) = Voiced();
        List<AudioClip?> voices = [Clip("a"), Clip("b"), Clip("c")];
        var heard = new HashSet<string>();
        // With a uniform pick, 60 draws miss a given one of the three clips with a chance of
        // (2/3)^60, about 3 in 10^11.
        for (int i = 0; i < 60; i++)
        {
            audio.PlayRandom(voices);
            foreach (AudioSource.OneShot shot in p.Sounds()) heard.Add(shot.clip.name);
        }
        Assert.Equal(["a", "b", "c"], heard.Order());
    }
}
