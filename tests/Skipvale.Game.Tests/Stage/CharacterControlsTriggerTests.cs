/*
 * Moves the rig's character into tagged trigger areas and checks how CharacterControls reacts on
 * entering, staying and leaving. Area builds a trigger with a tag and, where given, a parent,
 * which is the lid, bus or machine that the area acts on. MoveTo and Leave bring the character in
 * and out and let the triggers fire, so results can be read right after them. Some state, such as
 * the last switch and the last wind area, outlives leaving, and several tests hold on to exactly
 * that.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class CharacterControlsTriggerTests : IDisposable
{
    private static readonly Vector3 s_spot = new(20f, 1f, 20f);
    private readonly StageRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private CharacterControls controls => m_rig.controls;

    [Fact]
    public void A_wind_area_is_remembered_and_logged_every_physics_step_while_inside()
    {
        GameObject wind = m_rig.Area("windarea", s_spot);
        m_rig.MoveTo(s_spot);
        Assert.True(controls.InwindZone);
        Assert.Same(wind, controls.windzone);

        // Entering has already logged some of these, so the difference is counted and not the
        // total.
        int before = Debug.entries.Count(e => e.message == "waaaaaa3");
        StageRig.Seconds(1f);
        // One second holds 50 physics steps of 0.02 seconds, with one entry for each step.
        Assert.Equal(50, Debug.entries.Count(e => e.message == "waaaaaa3") - before);

        m_rig.Leave();
        Assert.False(controls.InwindZone);
        // Leaving clears the flag but keeps the reference, so InwindZone is what tells whether the
        // character is inside.
        Assert.Same(wind, controls.windzone);
        int after = Debug.entries.Count(e => e.message == "waaaaaa3");
        StageRig.Seconds(0.5f);
        Assert.Equal(after, Debug.entries.Count(e => e.message == "waaaaaa3"));
    }

    [Fact]
    public void The_finish_shows_the_win_panel_freezes_the_game_and_deletes_the_stored_checkpoint()
    {
        PlayerPrefs.SetInt("point", 2);
        m_rig.Area("Finish", s_spot);

        m_rig.MoveTo(s_spot);

        Assert.True(controls.Winpanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(PlayerPrefs.HasKey("point"));
    }

    [Fact]
    public void A_passage_lid_falls_once_the_character_walks_under_it()
    {
        var lid = new GameObject("Lid");
        lid.transform.position = s_spot + new Vector3(0f, 4f, 0f);
        lid.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 2f);
        Rigidbody body = lid.AddComponent<Rigidbody>();
        // Kinematic, the lid hangs in place; the area has to clear this before gravity can act.
        body.isKinematic = true;
        m_rig.Area("PassageLid", s_spot, lid.transform);
        StageRig.Frames(2);
        float height = lid.transform.position.Y;

        m_rig.MoveTo(s_spot);
        // The character steps out again, which shows that the lid keeps falling without anyone
        // beneath it.
        m_rig.Leave();
        StageRig.Seconds(0.5f);

        Assert.False(body.isKinematic);
        // Half a second of free fall at normal gravity covers about 1.2 units, so a drop of 0.5
        // leaves room for the stepwise physics.
        Assert.True(lid.transform.position.Y < height - 0.5f, $"the lid is still at {lid.transform.position.Y}");
    }

    /// <summary>
    /// The delay is in frames: 60 of them are the one second that an "End" area waits, and 0 means
    /// that the panel opens in the very frame of entry.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 0)]
    [InlineData("End", 60)]
    public void An_enemy_area_loses_the_stage_at_once_and_an_end_area_one_second_later(string tag, int delayFrames)
    {
        EntryProbe probe = m_rig.Area(tag, s_spot).AddComponent<EntryProbe>();
        // Differs from the spot, so that a return to the checkpoint would be caught by the last
        // assertion.
        controls.checkPoint = new Vector3(5f, 1f, 5f);
        // Placed directly and not with MoveTo, so that the loop below can watch the frames one by
        // one from the start. It gives up after 200 frames, well past the 60 expected.
        controls.transform.position = s_spot;
        int shownIn = -1;
        for (int i = 0; i < 200 && shownIn < 0; i++)
        {
            StageRig.Frames(1);
            if (controls.Gameoverpanel.activeSelf) shownIn = Time.frameCount;
        }

        Assert.True(probe.enteredIn > 0);
        Assert.Equal(delayFrames, shownIn - probe.enteredIn);
        Assert.Equal(0f, Time.timeScale);
        // This game over leaves the character where it is.
        Assert.Equal(s_spot, controls.transform.position);
    }

    /// <summary>
    /// Notes the frame in which the area was first entered, so the delay is measured from the entry
    /// itself and not from the move. The value -1 means not entered yet, and later entries do not
    /// overwrite it.
    /// </summary>
    private sealed class EntryProbe : MonoBehaviour
    {
        public int enteredIn = -1;

        protected override void OnTriggerEnter(Collider other)
        {
            if (enteredIn < 0) enteredIn = Time.frameCount;
        }
    }

    [Theory]
    [InlineData("RedBtn")]
    [InlineData("Door1")]
    [InlineData("RedBtn1")]
    [InlineData("RedBtn2")]
    [InlineData("LeverChains")]
    [InlineData("Valve")]
    [InlineData("Lever")]
    [InlineData("FridgeBtn")]
    public void A_switch_area_offers_the_press_button_until_the_character_leaves_and_stays_the_press_target(string tag)
    {
        // No Actions is added, so the offer rests on the area's tag alone.
        GameObject area = m_rig.Area(tag, s_spot);

        m_rig.MoveTo(s_spot);
        Assert.True(controls.Press_Btn.activeSelf);
        Assert.Same(area, controls.Other);

        m_rig.Leave();
        Assert.False(controls.Press_Btn.activeSelf);
        // The target is kept after leaving; the press button is what disappears.
        Assert.Same(area, controls.Other);
    }

    [Fact]
    public void Pressing_after_leaving_still_operates_the_last_switch_entered()
    {
        var door = new GameObject("Door");
        door.AddComponent<Animator>();
        GameObject first = m_rig.Area("Door1", s_spot);
        first.AddComponent<Actions>().obj = [door];
        var otherDoor = new GameObject("Other door");
        otherDoor.AddComponent<Animator>();
        GameObject second = m_rig.Area("Door1", s_spot + new Vector3(6f, 0f, 0f));
        second.AddComponent<Actions>().obj = [otherDoor];

        m_rig.MoveTo(s_spot);
        // Entering the second switch replaces the first as the press target, and leaving does not
        // clear it, so Press must open the other door alone.
        m_rig.MoveTo(s_spot + new Vector3(6f, 0f, 0f));
        m_rig.Leave();
        controls.Press();

        Assert.False(door.GetComponent<Animator>()!.GetBool("open"));
        Assert.True(otherDoor.GetComponent<Animator>()!.GetBool("open"));
        Assert.False(controls.Press_Btn.activeSelf);
    }

    [Fact]
    public void A_bus_chair_closes_the_bus_and_carries_the_character_along()
    {
        var bus = new GameObject("Bus");
        bus.transform.position = s_spot;
        bus.AddComponent<Animator>();
        GameObject chair = m_rig.Area("BusChair", s_spot, bus.transform);

        m_rig.MoveTo(s_spot);

        Assert.True(bus.GetComponent<Animator>()!.GetBool("Close"));
        Assert.Same(chair.transform, controls.transform.parent);
        // The character hangs under the chair and the chair under the bus, so moving the bus
        // carries it along at once, without a frame in between.
        bus.transform.position += new Vector3(10f, 0f, 0f);
        Assert.Equal(s_spot.X + 10f, controls.transform.position.X, 3);
    }

    [Fact]
    public void An_action_area_starts_its_machine_once_and_switches_itself_off()
    {
        var machine = new GameObject("Machine");
        machine.transform.position = s_spot;
        machine.AddComponent<Animator>().enabled = false;
        AudioSource sound = StageRig.AddSound(machine);
        // The machine is passed as the area's parent. The animator and the sound are on the
        // machine, while the box that gets disabled is the area's own.
        GameObject area = m_rig.Area("Action", s_spot, machine.transform);

        m_rig.MoveTo(s_spot);

        Assert.True(machine.GetComponent<Animator>()!.enabled);
        Assert.False(area.GetComponent<BoxCollider>()!.enabled);
        Assert.True(sound.isPlaying);
    }

    [Fact]
    public void Areas_of_other_tags_and_missing_parts_change_nothing_but_a_warning()
    {
        m_rig.Area("Untagged", s_spot);
        m_rig.Area("Player", s_spot + new Vector3(4f, 0f, 0f));
        // This area has no parent and therefore no machine, which must end in a warning and not in
        // an error.
        m_rig.Area("Action", s_spot + new Vector3(8f, 0f, 0f));

        m_rig.MoveTo(s_spot);
        m_rig.MoveTo(s_spot + new Vector3(4f, 0f, 0f));
        m_rig.MoveTo(s_spot + new Vector3(8f, 0f, 0f));

        Assert.False(controls.Press_Btn.activeSelf);
        Assert.False(controls.Gameoverpanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("the machine (the area's parent) is missing", StageRig.Warnings());
        Assert.Equal("", StageRig.Errors());
    }
}
