/*
 * Checks the binary ghost format by writing a small run with GhostFile.Write, altering the bytes
 * and reading them back with GhostFile.Read. Undamaged bytes must give an equal run, while cut or
 * specifically damaged ones must raise a FormatException, whose message is checked for the
 * specific damages. Random flips may also yield a run, provided its numbers and indexes are sound.
 * The byte offsets used here follow the written layout, so a change of format must be carried into
 * them.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Ghost;

/// <summary>The ghost file: what is written reads back the same; anything damaged reads as a <see cref="FormatException"/> saying what, never as something else.</summary>
public class GhostFileTests
{
    /// <summary>
    /// The values differ from frame to frame so that swapped or shifted fields show up. Frame 4,
    /// for example, has position (4, 2, -4), name indexes 1 and 2, and values 0, 6 and 1. The
    /// modulo keeps both indexes within the three names, and each frame has one value per
    /// parameter.
    /// </summary>
    private static GhostRun Run(int frames = 5) => new("TestLevelScene", 12.34f, GhostRun.k_defaultInterval,
        ["IdlePlayerState", "Locomotion", "Fall"],
        [new GhostParameter("State", AnimatorControllerParameterType.Int), new GhostParameter("Lateral Speed", AnimatorControllerParameterType.Float),
         new GhostParameter("Is Grounded", AnimatorControllerParameterType.Bool)],
        [new GhostSplit("Checkpoint", 4.5f), new GhostSplit("Checkpoint", 9.25f)],
        Enumerable.Range(0, frames).Select(i => new GhostFrame(new Vector3(i, 0.5f * i, -i), Quaternion.CreateFromYawPitchRoll(i * 0.3f, 0f, 0f),
            i % 3, (i + 1) % 3, i * 0.25f, [i % 2, i * 1.5f, 1f])).ToArray());

    [Fact]
    public void A_written_run_reads_back_the_same()
    {
        GhostRun run = Run();
        GhostRun read = GhostFile.Read(GhostFile.Write(run), "TestLevelScene");

        Assert.Equal((run.level, run.time, run.interval), (read.level, read.time, read.interval));
        Assert.Equal(run.names, read.names);
        Assert.Equal(run.parameters, read.parameters);
        Assert.Equal(run.splits, read.splits);
        Assert.Equal(run.frames.Count, read.frames.Count);
        for (int i = 0; i < run.frames.Count; i++)
        {
            // Record equality would compare the values by reference, not by content, so they are
            // blanked on both sides here and compared item by item on the next line.
            Assert.Equal(run.frames[i] with { values = [] }, read.frames[i] with { values = [] });
            Assert.Equal(run.frames[i].values, read.frames[i].values);
        }
    }

    [Fact]
    public void Every_truncation_of_a_ghost_file_reads_as_damaged()
    {
        byte[] whole = GhostFile.Write(Run());
        // Runs from the empty file up to one byte short of the whole, so no prefix may pass as a
        // shorter run.
        for (int length = 0; length < whole.Length; length++)
        {
            int cut = length;
            Assert.Throws<FormatException>(() => GhostFile.Read(whole[..cut], "TestLevelScene"));
        }
    }

    [Fact]
    public void Flipped_bytes_read_as_damaged_or_as_a_sound_run_never_as_anything_else()
    {
        byte[] whole = GhostFile.Write(Run());
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(18);
        for (int trial = 0; trial < 2000; trial++)
        {
            byte[] bytes = (byte[])whole.Clone();
            // One to three flips. The XOR mask is 1 to 255, so a single flip does change its byte,
            // though two on the same byte can cancel out.
            for (int flips = random.Next(1, 4); flips > 0; flips--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
            try
            {
                GhostRun read = GhostFile.Read(bytes, "TestLevelScene");
                // A NaN or infinity in any coordinate makes the sum non-finite, so one test covers
                // all three. An exception other than FormatException is not caught and fails the
                // test.
                Assert.All(read.frames, f => Assert.True(float.IsFinite(f.position.X + f.position.Y + f.position.Z) && f.state < read.names.Count
                                                          && f.animation < read.names.Count && f.values.Length == read.parameters.Count));
            }
            catch (FormatException)
            {
            }
        }
    }

    /// <summary>
    /// The first string picks the arm of the switch below, with "no frames" taking the default arm;
    /// the second is a fragment the message must contain.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "magic", "it is not a ghost file" },
        { "version", "it is of format version 7, and this game reads version 1" },
        { "level", "it is a ghost of 'OtherScene'" },
        { "time", "its finish time is" },
        { "frame count", "it claims 2000000000 frames, more than it can hold" },
        { "state index", "frame 0 names state 9 of 3" },
        { "rotation", "frame 0 has a rotation of length 0" },
        { "trailing", "4 bytes follow the last frame" },
        { "no frames", "it holds no frames" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_says_what_is_wrong(string damage, string expected)
    {
        GhostRun run = Run();
        byte[] bytes = GhostFile.Write(run);
        // Offsets: magic 4, version 2, level name 1 + 14, finish time 4 at 21, interval 4.
        int frames = FramesOffset(bytes, run);
        // The finish time starts at 4 + 2 + 1 + 14 = 21. Within a frame the position takes 12
        // bytes and the rotation 16, so the two-byte state index sits at 28. With three parameters
        // a frame is 36 + 12 = 48 bytes, which puts the first of five frames 240 bytes before the
        // end, and the four-byte frame count just before that.
        bytes = damage switch
        {
            "magic" => [(byte)'X', .. bytes[1..]],
            "version" => [.. bytes[..4], 7, 0, .. bytes[6..]],
            "level" => GhostFile.Write(new GhostRun("OtherScene", run.time, run.interval, run.names, run.parameters, run.splits, run.frames)),
            "time" => [.. bytes[..21], .. BitConverter.GetBytes(-1f), .. bytes[25..]],
            "frame count" => [.. bytes[..(frames - 4)], .. BitConverter.GetBytes(2_000_000_000), .. bytes[frames..]],
            "state index" => [.. bytes[..(frames + 28)], 9, 0, .. bytes[(frames + 30)..]],
            "rotation" => [.. bytes[..(frames + 12)], .. new byte[16], .. bytes[(frames + 28)..]],
            "trailing" => [.. bytes, 1, 2, 3, 4],
            _ => GhostFile.Write(new GhostRun(run.level, run.time, run.interval, run.names, run.parameters, run.splits, [])),
        };
        FormatException e = Assert.Throws<FormatException>(() => GhostFile.Read(bytes, "TestLevelScene"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each character outside the plain set becomes one underscore: " ../" turns into four, and "é"
    /// into one, while the hyphen stays. Separators and dots in a scene name therefore cannot lead
    /// out of the save folder.
    /// </summary>
    [Theory]
    [InlineData("TestLevelScene", "ghost_TestLevelScene.ghost")]
    [InlineData("Level 2: the ../caves", "ghost_Level_2__the____caves.ghost")]
    [InlineData("pré-alpha", "ghost_pr_-alpha.ghost")]
    public void The_file_name_keeps_only_plain_characters_of_the_scene(string scene, string file) => Assert.Equal(file, GhostFile.NameFor(scene));

    /// <summary>Where the frames begin: just after the frame count.</summary>
    private static int FramesOffset(byte[] bytes, GhostRun run) => bytes.Length - run.frames.Count * (36 + 4 * run.parameters.Count);
}
