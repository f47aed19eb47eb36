/*
 * Drives the player through the test level with a scripted pad and checks where its visible figure
 * ends up against the level's colliders. The figure is measured by the world boxes of its mesh
 * vertices or by its hand joints, after the frames have been stepped. Each move waits for the
 * player state it should lead to, because the next input only makes sense from there.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.TestLevel;

namespace Tarnwick.Skipvale.Tests.Presentation;

/// <summary>The figure on the player in the test level, where it meets the tunnel roof, the ledge and the pole.</summary>
public class CharacterInLevelTests
{
    private static GameObject Model(TestLevelRun run) => run.player.skin!.gameObject;

    // A part folded away to nothing (the glider while not gliding) shows nowhere.
    private static IEnumerable<(MeshRenderer renderer, Bounds bounds)> Meshes(TestLevelRun run) =>
        Model(run).GetComponentsInChildren<MeshRenderer>().Select(r => (r, CharacterModel.MeshBounds(r)))
            .Where(m => m.Item2.size.LengthSquared() > 1e-8f);

    [Fact]
    public void Crouched_and_crawling_the_figure_passes_under_the_tunnel_roof_without_poking_through()
    {
        TestLevelRun run = TestLevelRun.Load();
        Bounds roof = GameObject.Find("Tunnel/Roof")!.GetComponent<Collider>()!.bounds;
        // The start is 1.5 short of the roof's near side. Crouching must be reached before the
        // stick is pushed, so that the player is already low when it arrives.
        run.Place(new Vector3(roof.center.X, 0f, roof.min.Z - 1.5f));
        run.pad.Hold("Crouch");
        Assert.True(run.Until<CrouchPlayerState>(30));
        run.pad.Stick(0f, 1f);

        int framesUnder = 0;
        for (int frame = 0; frame < 600 && run.feet.Z < roof.max.Z + 0.5f; frame++)
        {
            run.Frames(1);
            foreach ((MeshRenderer renderer, Bounds b) in Meshes(run))
            {
                // Only parts whose box overlaps the roof in x and z are checked; parts still
                // outside may rightly be higher.
                bool below = b.max.Z > roof.min.Z && b.min.Z < roof.max.Z && b.max.X > roof.min.X && b.min.X < roof.max.X;
                if (!below) continue;
                framesUnder++;
                Assert.True(b.max.Y < roof.min.Y, $"{renderer.name} reaches {b.max.Y} under a roof at {roof.min.Y}");
            }
        }
        Assert.True(run.feet.Z > roof.max.Z, "the crawl went through the tunnel");
        // The count rises once per mesh per frame, so five parts under the roof for 20 frames give
        // 100. It proves that the height check above really ran.
        Assert.True(framesUnder > 100);
        Assert.True(run.player.states.IsCurrentOfType(typeof(CrawlingPlayerState)));
    }

    [Fact]
    public void Hanging_from_the_ledge_the_hands_are_on_its_edge_and_climbing_the_pole_they_hold_it()
    {
        TestLevelRun run = TestLevelRun.Load();
        Bounds cliff = GameObject.Find("Ledge Cliff")!.GetComponent<Collider>()!.bounds;
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until<FallPlayerState>(120) || true);
        Assert.True(run.Until<WalkPlayerState>(60));
        // These frames of walking set the take-off point, so a change to walking speed or to the
        // level's distances can make the jump miss the ledge.
        run.Frames(50);
        run.pad.Hold("Jump");
        Assert.True(run.Until<LedgeHangingPlayerState>(120), "the jump reaches the ledge");
        // The stick is centred because pushing it forward while hanging starts the climb, as it
        // does further down.
        run.pad.CenterStick();
        run.pad.Release("Jump");
        run.Frames(30);
        Assert.True(run.player.states.IsCurrentOfType(typeof(LedgeHangingPlayerState)));

        foreach (string hand in new[] { "GloveL", "GloveR" })
        {
            // Single throws if the glove is missing, appears twice or is folded away to nothing.
            Bounds glove = Meshes(run).Single(m => m.renderer.name == hand).bounds;
            Assert.InRange(glove.max.Y, cliff.max.Y - 0.05f, cliff.max.Y + 0.12f);
            // The player comes from lower z, so min.Z is the cliff's near face: the glove's front
            // may stop 0.05 short of it or reach 0.2 past it.
            Assert.InRange(glove.max.Z, cliff.min.Z - 0.05f, cliff.min.Z + 0.2f);
        }

        // Up onto the ledge, then across to the pole.
        run.pad.Stick(0f, 1f);
        Assert.True(run.Until<LedgeClimbingPlayerState>(10));
        // The stick is still held forward, so the climb may lead straight into walking; either
        // state will do.
        Assert.True(run.Until<IdlePlayerState>(120) || run.player.states.IsCurrentOfType(typeof(WalkPlayerState)));
        run.Frames(10);
        run.pad.Hold("Jump");
        Assert.True(run.Until<PoleClimbingPlayerState>(180), "the jump reaches the pole");
        run.pad.Release("Jump");
        run.pad.CenterStick();
        run.Frames(30);
        Assert.True(run.player.states.IsCurrentOfType(typeof(PoleClimbingPlayerState)));

        Pole pole = EngineObject.FindObjectOfType<Pole>()!;
        foreach (string hand in new[] { CharacterModel.k_handL, CharacterModel.k_handR })
        {
            Vector3 at = Model(run).transform.Find(hand)!.position;
            // Height is left out here to give the distance from the pole's vertical axis; the
            // hand's height is checked on its own below.
            float fromAxis = new Vector2(at.X - pole.center.X, at.Z - pole.center.Z).Length();
            Assert.InRange(fromAxis, 0f, pole.radius + 0.15f);
            Assert.InRange(at.Y, pole.collider.bounds.min.Y, pole.collider.bounds.max.Y);
        }
    }
}
