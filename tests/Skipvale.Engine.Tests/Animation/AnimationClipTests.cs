/*
 * Checks loading and sampling of animation clips written as JSON. An AnimatorRig puts the clip
 * text where Assets.Load finds it, and the tests then sample curve 0 at chosen times or, for
 * malformed text, read the logged errors. Covered are the interpolation kinds, looping, refused
 * files and rotation keys. The rig has to exist before the clip is written and loaded.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    // Keys 0 → 10 → 30 at 0, 1 and 2 seconds, not looping.
    private const string k_keys = "[[0, 0, 0, 0], [1, 10, 0, 0], [2, 30, 0, 0]]";

    /// <summary>
    /// Times outside the keys take the nearest end key, so -1 gives 0 and 9 gives 30. Step holds a
    /// key until the next one is reached. Smooth at 0.5 is the midpoint 5 plus an eighth of the
    /// slope difference, (0 − 15) / 8, which makes 3.125; at 1.5 it is 20 + 15 / 8 = 21.875.
    /// </summary>
    public static TheoryData<string, float, float> samples => new()
    {
        { "Linear", 0.5f, 5f },
        { "Linear", 1.5f, 20f },
        { "Linear", -1f, 0f },
        { "Linear", 9f, 30f },
        { "Step", 0.99f, 0f },
        { "Step", 1f, 10f },
        { "Step", 1.99f, 10f },
        // Smooth passes through the keys; the middle key's slope is (30 − 0) / 2, the ends are flat.
        { "Smooth", 1f, 10f },
        { "Smooth", 0.5f, 3.125f },
        { "Smooth", 1.5f, 21.875f },
        { "Smooth", 2f, 30f },
    };

    [Theory]
    [MemberData(nameof(samples))]
    public void A_clip_is_sampled_between_its_keys_by_the_curve_s_interpolation(string interpolation, float time, float expected)
    {
        using var rig = new AnimatorRig();
        rig.Clip("C", $$"""{ "curves": [ { "path": "A", "property": "localPosition", "interpolation": "{{interpolation}}", "keys": {{k_keys}} } ] }""");
        AnimationClip clip = Assets.Load<AnimationClip>("animation/C")!;

        // The file gives no length, so the duration is the time of the last key.
        Assert.Equal(2f, clip.duration);
        Assert.Equal(expected, clip.Sample(0, time).X, 3);
    }

    [Fact]
    public void A_smooth_curve_holds_still_between_equal_keys_and_never_overshoots_a_key()
    {
        using var rig = new AnimatorRig();
        // No interpolation is named, so the default is tested. Slopes taken only from the
        // neighbouring keys would be 10 and −10 at the two equal keys and lift the curve to 11.25
        // between them; the expected curve stays at 10.
        rig.Clip("C", """{ "curves": [ { "path": "A", "property": "localPosition", "keys": [[0, 0, 0, 0], [0.5, 10, 0, 0], [1, 10, 0, 0], [1.5, 0, 0, 0], [2, 4, 0, 0]] } ] }""");
        AnimationClip clip = Assets.Load<AnimationClip>("animation/C")!;

        for (float t = 0f; t <= 2f; t += 0.01f)
        {
            float x = clip.Sample(0, t).X;
            Assert.InRange(x, 0f, 10f + 1e-4f);
            if (t is >= 0.5f and <= 1f) Assert.Equal(10f, x, 4);
            // The key at 1.5 is a low point between 10 and 4, so a sloping curve there would dip
            // below 0.
            if (t > 1.5f) Assert.InRange(x, 0f, 4f + 1e-4f);
        }
    }

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1.5f, 5f)]   // on the way back from the last key to the first
    [InlineData(2.25f, 2.5f)] // the second time round
    [InlineData(-0.5f, 5f)]
    public void A_looping_clip_wraps_its_time_and_closes_the_loop_from_the_last_key_to_the_first(float time, float expected)
    {
        using var rig = new AnimatorRig();
        // The length of 2 leaves one second after the last key for the way back to 0. Time 2.25
        // wraps to 0.25 and −0.5 to 1.5. The expected 2.5 is a straight quarter of 10, so the
        // curve must be linear.
        rig.Curve("C", "A", "localPosition", "[[0, 0, 0, 0], [1, 10, 0, 0]]", loop: true, length: 2f);
        AnimationClip clip = Assets.Load<AnimationClip>("animation/C")!;

        Assert.Equal(expected, clip.Sample(0, time).X, 3);
    }

    [Fact]
    public void A_smooth_looping_curve_has_the_same_slope_on_both_sides_of_the_seam()
    {
        using var rig = new AnimatorRig();
        rig.Clip("C", """
            { "loop": true, "curves": [ { "path": "A", "property": "localPosition",
              "keys": [[0, 0, 0, 0], [0.25, 1, 0, 0], [0.5, 0, 0, 0], [0.75, -1, 0, 0], [1, 0, 0, 0]] } ] }
            """);
        AnimationClip clip = Assets.Load<AnimationClip>("animation/C")!;

        const float h = 1e-3f;
        // Both slopes come from samples a little away from the seam, one pair just before the end
        // and one just after the start.
        float before = (clip.Sample(0, 1f - h).X - clip.Sample(0, 1f - 2 * h).X) / h;
        float after = (clip.Sample(0, 2 * h).X - clip.Sample(0, h).X) / h;
        Assert.Equal(before, after, 1);
        // Flat ends would pass the comparison above with two slopes near 0. Across the seam the
        // neighbours are −1 and 1, half a second apart, which gives a slope of about 4.
        Assert.True(after > 3f, "a sine-like loop leaves 0 rising");
    }

    /// <summary>
    /// Pairs a faulty clip with a fragment of the expected message. The misspelt names are
    /// deliberate. Some fragments stop early, such as the one ending in keys[0], so that they also
    /// match a longer field path or other wording after it.
    /// </summary>
    public static TheoryData<string, string> brokenClips => new()
    {
        { """{ "curves": [ { "path": "A", "property": "localPositon", "keys": [[0, 0, 0, 0]] } ] }""",
            "Bad.json: object 'Bad', field 'curves[0].property': unknown property 'localPositon'" },
        { """{ "curves": [ { "path": "A", "property": "localRotation", "keys": [[0, 0, 0, 0], [1, 90, 0]] } ] }""",
            "field 'curves[0].keys[1]': a key of 'localRotation' is [time, x, y, z (Euler degrees)]" },
        { """{ "curves": [ { "path": "A", "property": "CanvasGroup.alpha", "keys": [[0.5, 1], [0.25, 0]] } ] }""",
            "field 'curves[0].keys[1]': keys must be in increasing time order" },
        { """{ "curves": [ { "path": "A", "property": "localScale", "keys": [] } ] }""",
            "field 'curves[0].keys': a curve needs at least one key" },
        { """{ "curves": [ { "path": "A//B", "property": "localScale", "keys": [[0, 1, 1, 1]] } ] }""",
            "field 'curves[0].path'" },
        { """{ "length": 0.5, "curves": [ { "path": "A", "property": "localScale", "keys": [[1, 1, 1, 1]] } ] }""",
            "field 'curves[0].keys': a key at 1 s lies beyond the clip's length of 0.5 s" },
        { """{ "curves": [ { "path": "A", "property": "localScale", "keys": [[0, 1, 1, 1]] }, { "path": "A", "property": "localScale", "keys": [[0, 1, 1, 1]] } ] }""",
            "field 'curves[1]': curves[0] already animates 'localScale' of 'A'" },
        { """{ "lenght": 1 }""", "field 'lenght': unknown field" },
        { """{ "length": -1 }""", "field 'length'" },
        { """{ "curves": [ { "path": "A", "property": "localScale", "keys": [[0, 1, 1, "x"]] } ] }""", "field 'curves[0].keys[0]" },
        { """{ "curves": [ """, "Bad.json" },
    };

    [Theory]
    [MemberData(nameof(brokenClips))]
    public void A_malformed_clip_file_is_refused_with_a_message_naming_the_file_and_the_field(string json, string expected)
    {
        using var rig = new AnimatorRig();
        rig.Clip("Bad", json);

        // A refused clip loads as null instead of throwing, and the reason is found among the
        // logged errors.
        Assert.Null(Assets.Load<AnimationClip>("animation/Bad"));
        Assert.Contains(expected, AnimatorRig.Errors());
    }

    [Fact]
    public void Rotations_are_keyed_in_Euler_degrees_and_interpolated_per_angle_so_a_key_of_360_is_a_full_turn()
    {
        using var rig = new AnimatorRig();
        // As quaternions, 0 and 360 degrees are the same rotation, so blending those would not
        // turn at all. Blending the angles gives 180 at half time and 90 at a quarter.
        rig.Curve("C", "A", "localRotation", "[[0, 0, 0, 0], [1, 0, 360, 0]]");
        AnimationClip clip = Assets.Load<AnimationClip>("animation/C")!;
        AnimatedProperty rotation = clip.curves[0].binding!;

        // A sample is still in the file's Euler degrees; FromKey converts it to the property's own
        // form before it can become a quaternion.
        Quaternion half = AnimatedProperty.ToQuaternion(rotation.FromKey(clip.Sample(0, 0.5f)));
        Quaternion quarter = AnimatedProperty.ToQuaternion(rotation.FromKey(clip.Sample(0, 0.25f)));
        // Half a turn about Y sends +Z to −Z, and a quarter turn sends it to +X.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, half).Z, 4);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, quarter).X, 4);
    }
}
