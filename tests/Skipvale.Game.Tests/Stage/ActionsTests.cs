/*
 * Presses tagged switches and checks what they do to the objects in their slots, to their own
 * trigger box and to their sound. Switch builds a tagged area with an Actions on it, Animated and
 * WithChildren build the objects it drives, and UsedUp reads the state a one-time switch ends in.
 * The tag decides what a press does and the order of the slots decides which object plays which
 * part, so both must agree with the row under test. Most tests call RedBtn directly; the plank
 * tests and the last one move the rig's character instead, so that the area's trigger takes part.
 * xUnit makes a new instance for every test case, so no case sees another's rig.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class ActionsTests : IDisposable
{
    private static readonly Vector3 s_spot = new(20f, 1f, 20f);
    private readonly StageRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>A switch: a trigger box with a sound and <see cref="Actions"/>, tagged.</summary>
    private Actions Switch(string tag, params GameObject[] slots)
    {
        GameObject area = m_rig.Area(tag, s_spot);
        // UsedUp reads an AudioSource from the same object as the box, so every switch gets one
        // here, even where the test expects it to stay silent.
        StageRig.AddSound(area);
        Actions actions = area.AddComponent<Actions>();
        // Called without slots, params gives an empty array and not null, which is the case the
        // test with nothing to drive relies on.
        actions.obj = slots;
        return actions;
    }

    /// <summary>
    /// The animator starts disabled so that a test can see a switch enable it. Tests that look at a
    /// bool such as "open" or "play" pass enabled: true, because there the enabling is not what
    /// they check.
    /// </summary>
    private static GameObject Animated(string name, bool enabled = false)
    {
        var go = new GameObject(name);
        go.AddComponent<Animator>().enabled = enabled;
        return go;
    }

    private static GameObject WithChildren(string name, int count)
    {
        var go = new GameObject(name);
        for (int i = 0; i < count; i++)
        {
            var child = new GameObject($"{name} child {i}");
            child.transform.SetParent(go.transform, false);
            // Even children start active and odd ones inactive: with a count of 2, child 0 is on
            // and child 1 is off.
            child.SetActive(i % 2 == 0);
        }
        return go;
    }

    /// <summary>
    /// Both halves count: the disabled box can no longer be entered, and the playing sound shows
    /// that the action ran to its end. The switch must have both components, or the lookup throws.
    /// </summary>
    private static bool UsedUp(Actions actions) =>
        !actions.GetComponent<BoxCollider>()!.enabled && actions.GetComponent<AudioSource>()!.isPlaying;

    [Fact]
    public void The_red_button_hides_the_lasers_and_swaps_the_box_button_and_stays_armed()
    {
        // Switch gets no slots here, so nothing but their names ties the lasers and the box to the
        // button. Keep the names exactly as spelled.
        var lasers = new GameObject("Lasers (4)");
        GameObject box = WithChildren("BoxButtoon", 2);
        Actions button = Switch("RedBtn");

        button.RedBtn();

        Assert.False(lasers.activeSelf);
        Assert.False(box.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(box.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(button.GetComponent<BoxCollider>()!.enabled);
        Assert.False(button.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void A_door_switch_opens_its_door_and_can_be_pressed_again()
    {
        GameObject door = Animated("Door", enabled: true);
        Actions lever = Switch("Door1", door);

        lever.RedBtn();
        // The second press shows that the bool is set and not toggled; a toggle would leave "open"
        // false after two presses.
        lever.RedBtn();

        Assert.True(door.GetComponent<Animator>()!.GetBool("open"));
        Assert.True(lever.GetComponent<BoxCollider>()!.enabled);
    }

    [Theory]
    [InlineData("RedBtn1")]
    [InlineData("RedBtn2")]
    public void A_numbered_red_button_swaps_its_light_and_plays_its_machine(string tag)
    {
        GameObject lights = WithChildren("Lights", 3);
        GameObject machine = Animated("Machine", enabled: true);
        // Slot 0 holds the parent of the lights and slot 1 the machine.
        Actions button = Switch(tag, lights, machine);

        button.RedBtn();

        Assert.False(lights.transform.GetChild(1).gameObject.activeSelf);
        Assert.True(lights.transform.GetChild(2).gameObject.activeSelf);
        Assert.True(lights.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(machine.GetComponent<Animator>()!.GetBool("play"));
    }

    [Fact]
    public void A_valve_starts_its_wheel_hides_the_steam_and_works_once()
    {
        GameObject wheel = Animated("Wheel");
        var steam = new GameObject("Steam");
        Actions valve = Switch("Valve", wheel, steam);

        valve.RedBtn();

        Assert.True(wheel.GetComponent<Animator>()!.enabled);
        Assert.False(steam.activeSelf);
        Assert.True(UsedUp(valve));
    }

    [Fact]
    public void A_lever_starts_its_machine_and_swaps_two_objects()
    {
        GameObject machine = Animated("Machine");
        var up = new GameObject("Lever up");
        var down = new GameObject("Lever down");
        // The second object starts hidden and the first one shown, so both assertions on the swap
        // see a real change.
        down.SetActive(false);
        Actions lever = Switch("Lever", machine, up, down);

        lever.RedBtn();

        Assert.True(machine.GetComponent<Animator>()!.enabled);
        Assert.False(up.activeSelf);
        Assert.True(down.activeSelf);
        Assert.True(UsedUp(lever));
    }

    [Theory]
    [InlineData("LeverChains")]
    [InlineData("FridgeBtn")]
    public void Chains_swap_two_objects_and_a_fridge_button_shows_one(string tag)
    {
        var first = new GameObject("First");
        var second = new GameObject("Second");
        second.SetActive(false);
        // The fridge button must only show slot 0, so that object starts hidden as well. Slot 1
        // stays hidden afterwards, which proves that this tag leaves it alone.
        if (tag == "FridgeBtn") first.SetActive(false);
        Actions switchObject = Switch(tag, first, second);

        switchObject.RedBtn();

        if (tag == "LeverChains")
        {
            Assert.False(first.activeSelf);
            Assert.True(second.activeSelf);
        }
        else
        {
            Assert.True(first.activeSelf);
            Assert.False(second.activeSelf);
        }
        Assert.True(UsedUp(switchObject));
    }

    [Theory]
    [InlineData("Valve")]
    [InlineData("Lever")]
    [InlineData("LeverChains")]
    [InlineData("FridgeBtn")]
    public void With_nothing_to_drive_a_one_time_switch_only_switches_itself_off_and_plays(string tag)
    {
        Actions switchObject = Switch(tag);

        switchObject.RedBtn();

        Assert.True(UsedUp(switchObject));
        // A completely empty obj is accepted without a warning, unlike a list that ends part of
        // the way through.
        Assert.Equal("", StageRig.Warnings());
    }

    /// <summary>
    /// The number is both the count of slots given and the zero-based index of the first missing
    /// one: a valve with one object has slot 0 filled and warns about slot 1, a lever with two
    /// warns about slot 2.
    /// </summary>
    [Theory]
    [InlineData("Valve", 1)]
    [InlineData("Lever", 2)]
    [InlineData("RedBtn1", 1)]
    public void Too_few_slots_stop_the_switch_where_they_run_out_keeping_what_was_done(string tag, int slots)
    {
        GameObject first = tag == "RedBtn1" ? WithChildren("Lights", 3) : Animated("Machine");
        GameObject[] given = slots == 1 ? [first] : [first, new GameObject("Second")];
        Actions switchObject = Switch(tag, given);

        switchObject.RedBtn();

        if (tag == "RedBtn1") Assert.True(first.transform.GetChild(2).gameObject.activeSelf);
        else Assert.True(first.GetComponent<Animator>()!.enabled);
        // Disarming comes after the slots have been worked through, so a switch that stops early
        // can be pressed again.
        Assert.True(switchObject.GetComponent<BoxCollider>()!.enabled, "the switch stays armed when it stopped half-way");
        Assert.Contains($"slot {slots} of obj is empty or missing", StageRig.Warnings());
        Assert.Equal("", StageRig.Errors());
    }

    /// <summary>
    /// "Plank" has an action, but it answers to walking in and not to a press. "redbtn" shows that
    /// tags are compared with regard to case.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Plank")]
    [InlineData("redbtn")]
    public void A_switch_whose_tag_is_in_no_row_does_nothing_when_pressed(string tag)
    {
        GameObject machine = Animated("Machine");
        Actions switchObject = Switch(tag, machine);

        switchObject.RedBtn();

        Assert.False(machine.GetComponent<Animator>()!.enabled);
        Assert.True(switchObject.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void A_plank_starts_its_animations_when_the_player_walks_in_and_never_again()
    {
        GameObject first = Animated("Plank part 1");
        GameObject second = Animated("Plank part 2");
        Actions plank = Switch("Plank", first, second);

        m_rig.MoveTo(s_spot);

        Assert.True(first.GetComponent<Animator>()!.enabled);
        Assert.True(second.GetComponent<Animator>()!.enabled);
        Assert.True(UsedUp(plank));

        // Switched off by hand, so that a second run of the action would show up as the animator
        // being enabled again.
        first.GetComponent<Animator>()!.enabled = false;
        m_rig.Leave();
        m_rig.MoveTo(s_spot);
        Assert.False(first.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void A_plank_entered_by_anything_but_the_player_does_nothing()
    {
        GameObject part = Animated("Plank part");
        Actions plank = Switch("Plank", part);
        // Two entrants without the player's tag are tried: the character itself, stripped of its
        // tag, and a crate that drops from 3 units above the spot.
        m_rig.character.tag = "Untagged";
        var crate = new GameObject("Crate") { tag = "Respawn" };
        crate.transform.position = s_spot + new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        m_rig.MoveTo(s_spot);
        // Gives the crate time to fall into the area before the result is read.
        StageRig.Seconds(1f);

        Assert.False(part.GetComponent<Animator>()!.enabled);
        Assert.True(plank.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void Through_the_press_button_a_used_switch_is_not_offered_again()
    {
        GameObject wheel = Animated("Wheel");
        Actions valve = Switch("Valve", wheel, new GameObject("Steam"));

        m_rig.MoveTo(s_spot);
        Assert.True(m_rig.controls.Press_Btn.activeSelf);
        m_rig.controls.Press();
        StageRig.Frames(3);

        Assert.True(UsedUp(valve));
        Assert.False(m_rig.controls.Press_Btn.activeSelf);
        // Entering a second time shows that the offer is gone for good and was not merely
        // withdrawn by the press, since the disabled box reports no new entry.
        m_rig.Leave();
        m_rig.MoveTo(s_spot);
        Assert.False(m_rig.controls.Press_Btn.activeSelf);
    }
}
