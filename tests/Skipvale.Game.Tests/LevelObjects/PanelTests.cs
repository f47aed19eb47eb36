/*
 * Puts players, enemies and crates on a pressure plate and checks when it activates, releases and
 * sounds. Plate builds the panel with the options under test, Box supplies a loose crate, and
 * Counts collects the panel's events when a test asks for them. Tests in which something else does
 * the pressing, or in which the panel is called directly, park the player at x = -8, off the
 * plate, so that it can't press by accident. State is read after stepping the scene, since
 * contacts come from the simulation.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;
using EnemyScene = Tarnwick.Skipvale.Tests.Enemy.EnemyScene;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class PanelTests
{
    /// <summary>
    /// A class, so that the listeners and the test share the same counters.
    /// </summary>
    private sealed class Counts
    {
        public int activations;
        public int deactivations;
    }

    /// <summary>A 2 × 0.2 × 2 plate on the floor at the origin (low enough to walk onto), with both sounds.</summary>
    private static Panel Plate(bool requirePlayer = false, bool requireStomp = false, bool autoToggle = false, Counts? counts = null)
    {
        // Sounds and options are set while the block is inactive, before the panel wakes. The
        // event listeners are added after that, so they see only what happens from then on.
        Panel panel = ObjectsWorld.Block<Panel>(new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), p =>
        {
            p.gameObject.AddComponent<AudioSource>();
            p.requirePlayer = requirePlayer;
            p.requireStomp = requireStomp;
            p.autoToggle = autoToggle;
            p.activateClip = ObjectsWorld.Clip("press");
            p.deactivateClip = ObjectsWorld.Clip("release");
        });
        if (counts is not null)
        {
            panel.OnActivate.AddListener(() => counts.activations++);
            panel.OnDeactivate.AddListener(() => counts.deactivations++);
        }
        return panel;
    }

    /// <summary>A 0.8 unit crate with a rigid body, dropped from just above <paramref name="center"/>.</summary>
    private static Rigidbody Box(Vector3 center)
    {
        var go = new GameObject("Crate");
        go.transform.position = center;
        // Half the crate is 0.4, so centred at y = 0.7 its bottom is at 0.3, a drop of 0.1 onto
        // the plate's top at 0.2.
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
        return go.AddComponent<Rigidbody>();
    }

    // Who comes onto the panel: a walking player, a stomping player, an enemy, a crate.
    [Theory]
    [InlineData(false, false, "walk", true)]
    [InlineData(false, false, "enemy", true)]
    [InlineData(false, false, "box", true)]
    [InlineData(true, false, "walk", true)]
    [InlineData(true, false, "enemy", false)]
    [InlineData(true, false, "box", false)]
    [InlineData(false, true, "walk", false)]
    [InlineData(false, true, "stomp", true)]
    [InlineData(false, true, "enemy", false)]
    [InlineData(false, true, "box", false)]
    public void Only_what_the_panels_options_allow_presses_it(bool requirePlayer, bool requireStomp, string presser, bool pressed)
    {
        // The walker starts beside the plate, the stomper 3 units above it, and for the other two
        // the player is kept out of the way.
        Vector3 start = presser switch { "walk" => new Vector3(-3f, 0f, 0f), "stomp" => new Vector3(0f, 3f, 0f), _ => new Vector3(-8f, 0f, 0f) };
        MovesetScene s = MovesetScene.Create(start);
        Panel panel = Plate(requirePlayer, requireStomp);
        s.Step();

        switch (presser)
        {
            case "walk":
                s.pad.Stick(1f, 0f);
                // The plate reaches from x = -1 to 1, so passing x = 0 means the player is on its
                // middle.
                Assert.True(s.StepUntil(() => s.player.position.X > 0f, 120));
                s.pad.CenterStick();
                break;
            case "stomp":
                s.Step(3);
                s.Tap("Stomp");
                Assert.True(s.StepUntil(() => s.player.isGrounded, 120));
                // Confirms that the player is still in the stomp state on landing; otherwise a
                // false result could come from the input and not from the panel.
                Assert.True(s.Is<StompPlayerState>());
                break;
            case "enemy":
                EnemyScene.Enemy(new Vector3(0f, 0.5f, 0f), [EnemyScene.Idle]);
                break;
            default:
                Box(new Vector3(0f, 0.7f, 0f));
                break;
        }
        s.Step(30);

        Assert.Equal(pressed, panel.activated);
        // Plate sets no tag, so the panel must have tagged its own object.
        Assert.Equal(GameTags.Panel, panel.tag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crate_left_on_it_keeps_it_pressed_and_pushed_off_it_releases_it_in_the_next_frame_only_with_auto_toggle(
        bool autoToggle)
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-8f, 0f, 0f));
        var counts = new Counts();
        Panel panel = Plate(autoToggle: autoToggle, counts: counts);
        Rigidbody crate = Box(new Vector3(0f, 0.7f, 0f));
        s.Step(120);
        Assert.True(panel.activated);
        // The crate has rested there for many steps, yet a lasting contact counts as one
        // activation.
        Assert.Equal(1, counts.activations);

        // Setting the position takes the crate off the plate in one go, 4 units from its centre,
        // so the very next step has to notice the missing contact.
        crate.position = new Vector3(4f, 0.5f, 0f);
        s.Step();
        Assert.Equal(!autoToggle, panel.activated);
        s.Step(30);
        Assert.Equal(!autoToggle, panel.activated);
        // Without auto toggle the panel stays pressed for good, so no deactivation may be counted;
        // with it there is exactly one.
        Assert.Equal(autoToggle ? 1 : 0, counts.deactivations);
    }

    [Fact]
    public void A_player_stepping_on_and_off_an_auto_toggle_panel_sounds_each_change_once()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-3f, 0f, 0f));
        var counts = new Counts();
        Panel panel = Plate(autoToggle: true, counts: counts);
        AudioSource audio = panel.GetComponent<AudioSource>()!;
        s.pad.Stick(1f, 0f);

        var heard = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            // Heard empties the source's list on each call, so draining it every step collects
            // each sound once and in order.
            heard.AddRange(ObjectsWorld.Heard(audio));
        }

        Assert.True(s.player.position.X > 3f);
        Assert.False(panel.activated);
        Assert.Equal(["press", "release"], heard);
        Assert.Equal(1, counts.activations);
        Assert.Equal(1, counts.deactivations);
    }

    [Fact]
    public void Activating_an_active_panel_or_deactivating_an_inactive_one_does_nothing()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-8f, 0f, 0f));
        var counts = new Counts();
        Panel panel = Plate(counts: counts);
        s.Step();
        AudioSource audio = panel.GetComponent<AudioSource>()!;

        // The panel starts inactive, so this first call must stay silent. Of the two activations
        // after it only the first changes anything, which leaves one "press" and no "release".
        panel.Deactivate();
        panel.Activate();
        panel.Activate();
        Assert.Equal(["press"], ObjectsWorld.Heard(audio));
        Assert.Equal(1, counts.activations);
        Assert.Equal(0, counts.deactivations);
    }

    [Fact]
    public void A_crate_that_is_destroyed_on_an_auto_toggle_panel_releases_it()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-8f, 0f, 0f));
        Panel panel = Plate(autoToggle: true);
        Rigidbody crate = Box(new Vector3(0f, 0.7f, 0f));
        s.Step(120);
        Assert.True(panel.activated);

        // The crate disappears where it rests and never moves off the plate, so the panel can't
        // depend on seeing it leave.
        EngineObject.Destroy(crate.gameObject);
        s.Step(2);
        Assert.False(panel.activated);
    }
}
