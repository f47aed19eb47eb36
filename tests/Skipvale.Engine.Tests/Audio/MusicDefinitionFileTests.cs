/*
 * Checks how tune files are read, from the JSON text to bars, seconds and notes, and how faults in
 * them are reported. Most cases write one file into a temporary ContentFolder, load it through
 * Assets and then read the logged errors. TuneText.One wraps a line of notes in an otherwise valid
 * tune, so that a case states only what it varies. The later tests follow a fault outwards, to a
 * scene that names the tune and to a tune built in code, which meets the same rules in the
 * synthesiser.
 */
using Skipvale.Engine.Tests.Scenes;

namespace Skipvale.Engine.Tests.Audio;

public sealed class MusicDefinitionFileTests
{
    /// <summary>
    /// Two patterns of unequal length: "tune" has two bars and "root" one, so "root" plays twice in
    /// each pass of the first section. That section is 2 bars × 3 repeats = 6, the second adds 1,
    /// and 7 bars × 3 beats × 60 / 90 = 14 seconds.
    /// </summary>
    private const string k_two = """
        { "tempo": 90, "beatsPerBar": 3,
          "instruments": [ { "name": "lead" }, { "name": "bass", "waveform": "Square", "dutyCycle": 0.3, "gate": 0.5 } ],
          "patterns": [
            { "name": "tune", "instrument": "lead", "bars": 2, "notes": "C5:1 E5:1 G5:1 | C6:3" },
            { "name": "root", "instrument": "bass", "notes": "C3:1 -:1 G2:1" }
          ],
          "song": [ { "patterns": ["tune", "root"], "repeat": 3 }, { "patterns": ["root"] } ] }
        """;

    /// <summary>
    /// The rows without a tempo run at 120 beats a minute, so a bar of four beats lasts 2 seconds.
    /// Thirds of a beat must add up to a full bar despite rounding: 2 + 3 × 1/3 + 1 = 4. Five
    /// repeats of a bar at tempo 60 are 5 × 4 = 20 seconds.
    /// </summary>
    public static TheoryData<string, int, float> goodTunes => new()
    {
        // bars, seconds: bars × beats a bar × 60 / tempo
        { TuneText.One("C4:4"), 1, 2f },
        { TuneText.One("C4:1 D4:1 E4:1 F4:1 | G4:2 -:2", bars: 2), 2, 4f },
        { TuneText.One("C4+E4+G4:2:0.5 Bb3:1/3 F#4:1/3 Db5:1/3 -:1"), 1, 2f },
        { TuneText.One("C4:0.5 C4:0.5 C4:3", extra: "\"tempo\": 60, \"beatsPerBar\": 4,", song: """[ { "patterns": ["a"], "repeat": 5 } ]"""), 5, 20f },
        // The shorter pattern repeats to fill the section; the section repeats; then a section of one bar.
        { k_two, 7, 14f },
    };

    [Theory]
    [MemberData(nameof(goodTunes))]
    public void A_tune_file_loads_with_its_bars_and_its_length(string json, int bars, float seconds)
    {
        using var content = new ContentFolder();
        content.Write("music/Test.json", json);

        MusicDefinition? tune = Assets.Load<MusicDefinition>("music/Test");

        // Errors are compared first, so that a refused file fails with its message and not just
        // with a null tune.
        Assert.Equal("", ContentFolder.Errors());
        Assert.NotNull(tune);
        Assert.Equal(bars, tune!.bars);
        Assert.Equal(seconds, tune.length, 4);
    }

    [Fact]
    public void Notes_read_as_pitches_lengths_and_velocities_from_the_pattern_s_start()
    {
        using var content = new ContentFolder();
        // Bars have two beats here, so the bar lines fall at beats 2 and 4. A rest makes no note
        // but moves the time on: the chord starts at 2, lasts half a beat, and a rest of 1.5 fills
        // the bar. Both notes of the chord share its start, length and velocity, and a note
        // without a velocity gets 1.
        content.Write("music/Test.json", TuneText.One("A4:1 -:1 | C4+E4:1/2:0.25 -:1.5 | Bb3:1 -:1", bars: 3, extra: "\"beatsPerBar\": 2,"));

        MusicDefinition tune = Assets.Load<MusicDefinition>("music/Test")!;
        IReadOnlyList<MusicNote> notes = tune.NotesOf(0);

        // Frequencies are rounded to four decimals because record equality compares floats
        // exactly.
        Assert.Equal(
            [new MusicNote(0, 1, 440f, 1f), new MusicNote(2, 0.5, 261.6256f, 0.25f), new MusicNote(2, 0.5, 329.6276f, 0.25f), new MusicNote(4, 1, 233.0819f, 1f)],
            notes.Select(n => n with { frequency = MathF.Round(n.frequency, 4) }));
    }

    /// <summary>
    /// Each row pairs a tune having one fault with a piece of the message it must log; the first
    /// row's piece also holds the file, the object and the field. Positions in messages count from
    /// different bases: fields from 0, as in 'instruments[0]', but notes and bars from 1. 'C4+:4'
    /// fails on an empty pitch because the plus sign promises a second one. The 12.1 seconds of the
    /// long note are 24 beats × 0.5 s plus its release of 0.1. The last row is JSON that breaks
    /// off, where only the file name is checked.
    /// </summary>
    public static TheoryData<string, string> brokenTunes => new()
    {
        { TuneText.One("C4:4", extra: "\"tempo\": 20,"), "Test.json: object 'Test', field 'tempo': must be 40 to 240 beats a minute" },
        { TuneText.One("C4:4", extra: "\"beatsPerBar\": 0,"), "field 'beatsPerBar': must be 1 to 12 beats" },
        { TuneText.One("C4:4", extra: "\"volume\": 1.5,"), "field 'volume': must be 0 to 1" },
        { TuneText.One("C4:4", extra: "\"tempo\": \"fast\","), "field 'tempo': expected a number" },
        { TuneText.One("C4:4", extra: "\"tempi\": 100,"), "field 'tempi': unknown field" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "waveform": "Kazoo" }"""), "field 'instruments[0].waveform': 'Kazoo' is not a SynthWaveform" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "atack": 0.1 }"""), "field 'instruments[0].atack': unknown field" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "attack": 0 }"""), "field 'instruments[0].attack': must be 0.001 to 2 seconds" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "release": 0 }"""), "field 'instruments[0].release': must be 0.005 to 4 seconds" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "sustain": -0.5 }"""), "field 'instruments[0].sustain': must be 0 to 1" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "vibratoDepth": 0.5 }"""), "field 'instruments[0].vibratoDepth'" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "pitchSweep": 0 }"""), "field 'instruments[0].pitchSweep': must be 0.25 to 4" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead", "gate": 0 }"""), "field 'instruments[0].gate'" },
        { TuneText.One("C4:4", instrument: """{ "name": "lead" }, { "name": "lead" }"""), "field 'instruments[1].name': the tune already has an instrument called 'lead'" },
        { TuneText.One("C4:4", instrument: """{ "waveform": "Sine" }"""), "field 'instruments[0].name': an instrument needs a name" },
        { TuneText.One("C4:3"), "field 'patterns[0].notes': the notes last 3 beats; 1 bar of 4 beats need 4 beats" },
        { TuneText.One("C4:2 D4:3"), "field 'patterns[0].notes': note 2 'D4:3' ends 5 beats into the pattern, past its end" },
        { TuneText.One("C4:3 | D4:1", bars: 1), "field 'patterns[0].notes': the bar line after note 1 comes 3 beats into bar 1; a bar has 4 beats" },
        { TuneText.One("H4:4"), "field 'patterns[0].notes': note 1 'H4:4': 'H4' is not a pitch" },
        { TuneText.One("C9:4"), "note 1 'C9:4': 'C9' is not a pitch" },
        { TuneText.One("C4+:4"), "note 1 'C4+:4': '' is not a pitch" },
        { TuneText.One("C4:0 C4:4"), "note 1 'C4:0': '0' is not a length in beats" },
        { TuneText.One("C4:1/0 C4:4"), "note 1 'C4:1/0': '1/0' is not a length in beats" },
        { TuneText.One("C4:-1 C4:4"), "note 1 'C4:-1'" },
        { TuneText.One("C4:4:2"), "note 1 'C4:4:2': '2' is not a velocity from 0 to 1" },
        { TuneText.One("C4"), "note 1 'C4': a note is PITCH:BEATS" },
        { TuneText.One(""), "field 'patterns[0].notes': a pattern needs notes" },
        { TuneText.One("C4:4", bars: 0), "field 'patterns[0].bars': must be 1 to 64 bars" },
        // A note may sound for ten seconds at most, release included: 24 beats at 120 a minute are 12.
        { TuneText.One("C4:24", bars: 6), "field 'patterns[0].notes': a note of 24 beats at 120 beats a minute sounds for 12.1 seconds" },
        { TuneText.One("C4:4", song: """[ { "patterns": ["b"] } ]"""), "field 'song[0].patterns[0]': no pattern 'b' in this tune" },
        { TuneText.One("C4:4", song: """[ { "patterns": [] } ]"""), "field 'song[0].patterns': a section plays at least one pattern" },
        { TuneText.One("C4:4", song: """[]"""), "field 'song': a tune needs at least one section" },
        { TuneText.One("C4:4", song: """[ { "patterns": ["a"], "repeat": 0 } ]"""), "field 'song[0].repeat': must be 1 to 64 times" },
        // 64 repeats of a bar of 4 beats at 120 a minute are 128 seconds.
        { TuneText.One("C4:4", song: """[ { "patterns": ["a"], "repeat": 64 } ]"""), "field 'song': the song lasts 128 seconds or more before it loops; a tune lasts at most 120 seconds" },
        { """
          { "instruments": [ { "name": "lead" } ],
            "patterns": [ { "name": "a", "instrument": "lead", "notes": "C4:4" }, { "name": "a", "instrument": "lead", "notes": "D4:4" } ],
            "song": [ { "patterns": ["a"] } ] }
          """, "field 'patterns[1].name': the tune already has a pattern called 'a'" },
        { """{ "instruments": [], "patterns": [], "song": [] }""", "field 'instruments': a tune needs at least one instrument" },
        { """{ "instruments": [ { "name": "lead" } ], "patterns": [ { "name": "a", "instrument": "drum", "notes": "C4:4" } ], "song": [ { "patterns": ["a"] } ] }""",
            "field 'patterns[0].instrument': no instrument 'drum' in this tune" },
        { """
          { "instruments": [ { "name": "lead" } ],
            "patterns": [ { "name": "a", "instrument": "lead", "bars": 2, "notes": "C4:8" }, { "name": "b", "instrument": "lead", "bars": 3, "notes": "C4:12" } ],
            "song": [ { "patterns": ["a", "b"] } ] }
          """, "field 'song[0].patterns[0]': 'a' has 2 bars, which do not divide the section's 3" },
        { """{ "instruments": [ { "name": "lead" } ], "patterns": [ { "name": "a", "instrument": "lead", "notes": "C4:4" } """, "Test.json" },
    };

    /// <summary>
    /// These messages are what a content author sees, so rewording one in the engine means changing
    /// its row too.
    /// </summary>
    [Theory]
    [MemberData(nameof(brokenTunes))]
    public void A_malformed_tune_file_is_refused_with_a_message_naming_the_file_and_the_field(string json, string expected)
    {
        using var content = new ContentFolder();
        content.Write("music/Test.json", json);

        Assert.Null(Assets.Load<MusicDefinition>("music/Test"));
        // A substring is enough, which lets most rows leave out the file and object that come
        // before the field.
        Assert.Contains(expected, ContentFolder.Errors());
    }

    [Fact]
    public void A_scene_whose_music_player_names_a_broken_tune_fails_to_load_naming_both_files()
    {
        using var content = new ContentFolder();
        // Five beats in a bar of four: the tune is refused, and the scene below that names it must
        // fail with it.
        content.Write("music/Test.json", TuneText.One("C4:5"));
        content.LoadOnly("""
            { "objects": [ { "name": "Music", "components": [
              { "type": "MusicPlayer", "fields": { "music": { "asset": "music/Test" } } } ] } ] }
            """);

        // The object must not exist at all; a player left in the scene without its tune would hide
        // the fault.
        Assert.Null(GameObject.Find("Music"));
        string errors = ContentFolder.Errors();
        // The scene is called Test.json as well, so the object and component named here tell its
        // message from the tune's.
        Assert.Contains("Test.json: object 'Music', component 'MusicPlayer', field 'music'", errors);
        // The folder in front of the name marks this as the tune's own error, reported beside the
        // scene's.
        Assert.Contains("music/Test.json: object 'Test', field 'patterns[0].notes': note 1 'C4:5' ends 5 beats into the pattern", errors);
        Assert.Null(MusicPlayer.playing);
    }

    /// <summary>
    /// The tune is valid in each case, so the one extra field alone must stop the scene from
    /// loading. The last row shows that a misspelt or unsupported field is refused and not ignored.
    /// </summary>
    [Theory]
    [InlineData("\"volume\": 1.5", "field 'volume': must be 0 to 1")]
    [InlineData("\"duckedVolume\": -0.1", "field 'duckedVolume': must be 0 to 1")]
    [InlineData("\"duckTime\": -1", "field 'duckTime': must be 0 to 60 seconds")]
    [InlineData("\"loop\": true", "field 'loop': unknown field")]
    public void A_scene_whose_music_player_has_a_value_out_of_range_fails_to_load_naming_the_field(string field, string expected)
    {
        using var content = new ContentFolder();
        content.Write("music/Test.json", TuneText.One("C4:4"));
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        content.LoadOnly($$"""
            { "objects": [ { "name": "Music", "components": [
              { "type": "MusicPlayer", "fields": { "music": { "asset": "music/Test" }, {{field}} } } ] } ] }
            """);

        Assert.Null(GameObject.Find("Music"));
        Assert.Contains($"Test.json: object 'Music', component 'MusicPlayer', {expected}", ContentFolder.Errors());
        Assert.Null(MusicPlayer.playing);
    }

    /// <summary>
    /// A tune made in code never passes through the file reader, so Synthesize must check it
    /// itself. NaN is a telling value: it is neither below 0 nor above 1, and a check written as
    /// two such comparisons would let it through.
    /// </summary>
    [Fact]
    public void A_tune_built_in_code_with_a_fault_is_refused_by_the_synthesiser_naming_the_field()
    {
        FrameLoop.Reset();
        var tune = new MusicDefinition
        {
            name = "Code",
            instruments = [new MusicInstrument { name = "lead", volume = float.NaN }],
            patterns = [new MusicPattern { name = "a", instrument = "lead", notes = "C4:4" }],
            song = [new MusicSection { patterns = ["a"] }],
        };

        var e = Assert.Throws<InvalidDataException>(() => MusicSynth.Synthesize(tune));
        // Without a file to name, the message starts from the tune's own name, and the field path
        // keeps the form used for files.
        Assert.Equal("music 'Code', field 'instruments[0].volume': must be 0 to 1", e.Message);
    }
}
