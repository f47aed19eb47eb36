namespace Skipvale.Engine.Tests.Audio;

/// <summary>Small music definition files for tests, written as a composer would write them.</summary>
internal static class TuneText
{
    public const string k_instrument = """{ "name": "lead", "waveform": "Sine", "attack": 0.01, "release": 0.1 }""";

    /// <summary>A tune of one instrument and one pattern, with <paramref name="extra"/> top-level members before the lists.</summary>
    public static string One(string notes, int bars = 1, string extra = "\"tempo\": 120,", string instrument = k_instrument, string song = """[ { "patterns": ["a"] } ]""") =>
        $$"""
        { {{extra}}
          "instruments": [ {{instrument}} ],
          "patterns": [ { "name": "a", "instrument": "lead", "bars": {{bars}}, "notes": "{{notes}}" } ],
          "song": {{song}} }
        """;
}
