using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Presentation;

/// <summary>The synthesised footsteps of the game's content: each surface sounds unlike the others.</summary>
public class FootstepSoundTests
{
    private static readonly string[] s_surfaces = ["grass", "stone", "wood", "water"];

    /// <summary>How bright a sound is (sign changes a second), and how long it lasts.</summary>
    private static (double brightness, float length) Character(AudioClip clip)
    {
        float[] s = clip.samples;
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f != s[i] < 0f) crossings++;
        return (crossings / (double)clip.length, clip.length);
    }

    [Fact]
    public void The_four_surfaces_footsteps_differ_in_brightness_or_length_and_each_set_is_of_a_kind()
    {
        Content.root = Content.FindDefaultRoot();
        Assets.Clear();
        var character = new Dictionary<string, (double brightness, float length)>();
        foreach (string surface in s_surfaces)
        {
            AudioClip first = Assets.Load<AudioClip>($"sounds/footsteps/{surface}_1")!;
            AudioClip second = Assets.Load<AudioClip>($"sounds/footsteps/{surface}_2")!;
            (double b1, float l1) = Character(first);
            (double b2, float l2) = Character(second);
            // Two steps on one surface are variations of one sound...
            Assert.InRange(b2 / b1, 0.7, 1.4);
            Assert.InRange(l2 / l1, 0.8, 1.25);
            Assert.NotEqual(first.samples, second.samples);
            character[surface] = (b1, l1);
        }
        // ... and any two surfaces are told apart by a clear margin in brightness or in length.
        foreach (string a in s_surfaces)
        foreach (string b in s_surfaces)
        {
            if (string.CompareOrdinal(a, b) >= 0) continue;
            double brightness = Math.Max(character[a].brightness, character[b].brightness) / Math.Min(character[a].brightness, character[b].brightness);
            double length = Math.Max(character[a].length, character[b].length) / Math.Min(character[a].length, character[b].length);
            Assert.True(brightness > 1.5 || length > 1.5, $"{a} and {b}: brightness x{brightness:F2}, length x{length:F2}");
        }
    }
}
