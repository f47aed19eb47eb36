/*
 * Checks when PlayerFootsteps sounds a footstep or a landing, and from which surface's set the
 * clip comes. Walker tags the floor, gives each surface its own clip names and clears the sounds
 * of the first step. Record then steps the scene and pairs each sound with the player's horizontal
 * position, so that tests can measure the distance between footsteps. Tests that expect silence
 * also show that the player really was in the situation that has to be silent.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerFootstepsTests
{
    /// <summary>
    /// Surfaces that get a set of their own. "Surface/Metal" and "Untagged" are absent, which is
    /// why the tests expect the defaults for them.
    /// </summary>
    private static readonly string[] s_tags = [GameTags.SurfaceGrass, GameTags.SurfaceWood, "Surface/Stone", "Surface/Water"];

    private static AudioClip Clip(string name) => new(name, new float[64], 22050);

    /// <summary>A player on a floor with <paramref name="floorTag"/>, with footsteps for the four surfaces and defaults, each clip named after its set.</summary>
    private static (PresentationScene p, PlayerFootsteps steps) Walker(string floorTag, Vector3 feet, Action? world = null)
    {
        PresentationScene p = PresentationScene.Create(feet, feed: false);
        GameObject.Find("Floor")!.tag = floorTag;
        // Extra scenery is built before the first step, so the player meets it from the start.
        world?.Invoke();
        PlayerFootsteps steps = p.Add<PlayerFootsteps>();
        foreach (string tag in s_tags)
        {
            // Both footsteps of a set share one name, such as "Surface/Wood step", so the check
            // does not depend on which is picked.
            steps.surfaces.Add(new PlayerFootsteps.Surface
            {
                tag = tag,
                footsteps = [Clip(tag + " step"), Clip(tag + " step")],
                landings = [Clip(tag + " landing")],
            });
        }
        steps.defaultFootsteps = [Clip("default step")];
        steps.defaultLandings = [Clip("default landing")];
        p.s.Step();
        p.Sounds();
        return (p, steps);
    }

    /// <summary>Steps frames, noting where the player stood (Y dropped) each time a footstep sounded.</summary>
    private static List<(Vector3 at, AudioSource.OneShot shot)> Record(PresentationScene p, int frames)
    {
        var heard = new List<(Vector3, AudioSource.OneShot)>();
        for (int i = 0; i < frames; i++)
        {
            p.s.Step();
            Vector3 position = p.player.transform.position;
            // The position is read after the step, so it is where the player stood at the end of
            // the frame in which the sound was played.
            foreach (AudioSource.OneShot shot in p.Sounds()) heard.Add((position with { Y = 0f }, shot));
        }
        return heard;
    }

    /// <summary>
    /// Starting points at different distances from the origin, which widen the range allowed for
    /// the first footstep. From (0.3, 0.4), 0.5 away, it may sound 1.25 to 1.86 from the origin;
    /// from (5, -3), about 5.83 away, up to about 7.19.
    /// </summary>
    public static TheoryData<float, float> starts => new() { { 0f, 0f }, { 0.3f, 0.4f }, { 0.9f, 0.9f }, { -2f, 1.5f }, { 5f, -3f } };

    [Theory]
    [MemberData(nameof(starts))]
    public void Walking_on_wood_plays_a_wood_footstep_every_step_offset_of_horizontal_travel(float x, float z)
    {
        var (p, steps) = Walker(GameTags.SurfaceWood, new Vector3(x, 0f, z));
        p.s.pad.Stick(0f, 1f);

        List<(Vector3 at, AudioSource.OneShot shot)> heard = Record(p, 150);

        // Enough footsteps are needed for the checks below to mean something: Assert.All passes on
        // an empty list, and heard[0] needs an entry.
        Assert.True(heard.Count >= 8, $"{heard.Count} footsteps");
        Assert.All(heard, h => Assert.Equal("Surface/Wood step", h.shot.clip.name));
        Assert.All(heard, h => Assert.Equal(0.5f, h.shot.volume));
        // The first sounds as soon as the player is a step away from the origin, where the last step is taken to be.
        Assert.InRange(Vector3.Distance(heard[0].at, Vector3.Zero), 1.25f, 1.25f + 0.11f + new Vector2(x, z).Length());
        // A footstep can sound just once a frame has carried the player past the offset, so a gap
        // is never shorter than the offset but may exceed it by a frame's travel, for which 0.11
        // is allowed.
        for (int i = 1; i < heard.Count; i++)
            Assert.InRange(Vector3.Distance(heard[i].at, heard[i - 1].at), steps.stepOffset, steps.stepOffset + 0.11f);
    }

    [Theory]
    [InlineData("Surface/Grass", "Surface/Grass")]
    [InlineData("Surface/Wood", "Surface/Wood")]
    [InlineData("Surface/Stone", "Surface/Stone")]
    [InlineData("Surface/Water", "Surface/Water")]
    [InlineData("Surface/Metal", "default")]
    [InlineData("Untagged", "default")]
    public void Footsteps_and_landings_come_from_the_set_of_the_ground_s_tag_or_the_defaults(string floorTag, string set)
    {
        // Starting 1.5 above the floor makes the player fall, so the landing is heard before any
        // walking.
        var (p, _) = Walker(floorTag, new Vector3(0f, 1.5f, 0f));
        List<(Vector3 at, AudioSource.OneShot shot)> landing = Record(p, 40);
        // Comparing the whole list also proves that there was a single landing and no footstep
        // among these 40 frames.
        Assert.Equal([set + " landing"], landing.Select(h => h.shot.clip.name));

        p.s.pad.Stick(0f, 1f);
        List<(Vector3 at, AudioSource.OneShot shot)> walk = Record(p, 60);
        Assert.NotEmpty(walk);
        Assert.All(walk, h => Assert.Equal(set + " step", h.shot.clip.name));
    }

    [Fact]
    public void Only_walking_on_the_ground_sounds_footsteps_not_standing_crawling_or_jumping()
    {
        // This start is about 4.24 from the origin, already more than a step away, so the silence
        // comes from standing still and not from too little travel.
        var (p, _) = Walker(GameTags.SurfaceGrass, new Vector3(3f, 0f, 3f));
        Assert.Empty(Record(p, 30));

        p.s.pad.Hold("Crouch");
        // The crouch has to be reached before the stick moves, so that the player goes on to crawl
        // and does not walk off.
        Assert.True(p.s.StepUntil<CrouchPlayerState>(30));
        p.s.pad.Stick(0f, 1f);
        Assert.True(p.s.StepUntil<CrawlingPlayerState>(60));
        Assert.Empty(Record(p, 90));
        p.s.pad.Release("Crouch");
        p.s.pad.CenterStick();
        p.s.Settle();
        // Drops anything heard while standing up and settling, so it is not counted against the
        // jump.
        p.Sounds();

        // A jump from standing, drifting forward in the air: silent until the landing.
        p.s.Tap("Jump");
        p.s.pad.Stick(0f, 1f);
        List<(Vector3 at, AudioSource.OneShot shot)> air = Record(p, 25);
        // Confirms that the 25 frames ended before the landing, whose sound would otherwise be in
        // the list.
        Assert.False(p.player.isGrounded);
        Assert.Empty(air);
    }

    [Fact]
    public void Landing_in_water_plays_no_landing_sound()
    {
        // Swimming in a pool, then diving down until the feet touch its floor.
        var (p, _) = Walker(GameTags.SurfaceGrass, new Vector3(0f, 0.5f, 0f),
            () => MovesetScene.Water(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 6f)));
        Assert.True(p.s.StepUntil<SwimPlayerState>(30));
        p.Sounds();
        // Counts ground contacts during the dive; without one, the silence would prove nothing
        // about landing in water.
        int landings = 0;
        p.player.entityEvents.OnGroundEnter.AddListener(() => landings++);

        p.s.pad.Hold("Dive");
        List<(Vector3 at, AudioSource.OneShot shot)> heard = Record(p, 60);

        Assert.True(landings > 0, "the dive reached the floor");
        Assert.True(p.player.onWater);
        Assert.Empty(heard);
    }
}
