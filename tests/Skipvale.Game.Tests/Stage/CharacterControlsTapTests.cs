/*
 * Clicks the mouse on tagged objects and checks what CharacterControls changes in response. The
 * constructor lays out the objects, the garage and the elevator on top of a fresh rig, and TapAt
 * turns a world position into a click. Snapshot writes the state a tap can affect as lines of
 * text, and the tests compare the lines from before and after. A new effect of a tap stays
 * unnoticed until Snapshot has a line for it.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class CharacterControlsTapTests : IDisposable
{
    private readonly StageRig m_rig = new();
    private readonly Dictionary<string, GameObject> m_objects = new();
    private readonly GameObject m_garage;
    private readonly GameObject m_elevator;

    public CharacterControlsTapTests()
    {
        // One object of each tag in a row before the camera, and an elevator carrying its button.
        string[] tags = ["Btn1", "btn2", "btn3", "Cannet", "Door", "ball", "Untagged", "Finish"];
        // The objects stand 2 units apart, from x = -7 for "Btn1" to x = 7 for "Finish", so that a
        // tap on one does not touch its neighbour.
        for (int i = 0; i < tags.Length; i++) m_objects[tags[i]] = m_rig.Tappable(tags[i] + " object", tags[i], -7f + i * 2f, 0f);
        m_garage = new GameObject("GarageParent");
        // Starts disabled, because a tap on "Btn1" is expected to enable it.
        m_garage.AddComponent<Animator>().enabled = false;
        m_elevator = new GameObject("Elevator");
        m_elevator.transform.position = new Vector3(0f, -3f, 0f);
        m_elevator.AddComponent<Animator>();
        StageRig.AddSound(m_elevator);
        // The button has no sound of its own: the one that must play belongs to the elevator,
        // which is the button's parent.
        GameObject button = m_rig.Tappable("Elevator button", "elevator2", 0f, -3f, audio: false);
        button.GetComponent<Animator>()!.enabled = true;
        // Passing true keeps the world position, so the button stays at y = -3 instead of being
        // shifted by its parent.
        button.transform.SetParent(m_elevator.transform, true);
        m_objects["elevator2"] = button;
        StageRig.Frames(2);
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>Everything a tap can change, as text, one line per thing.</summary>
    private string[] Snapshot()
    {
        var lines = new List<string>();
        // Sorting by tag gives two snapshots the same line order, which the test that expects no
        // change needs, as it compares them as sequences.
        foreach ((string tag, GameObject go) in m_objects.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            Animator? a = go.GetComponent<Animator>();
            // A missing component still yields a line, with "-" or empty text in its place. The
            // tag at the front keeps the lines of different objects distinct, which the set
            // comparison with Except depends on.
            lines.Add($"{tag} animator {(a is null ? "-" : a.enabled)} play {a?.GetBool("play")} press {a?.GetBool("press")}");
            lines.Add($"{tag} sound {go.GetComponent<AudioSource>()?.isPlaying}");
            lines.Add($"{tag} renderer {go.GetComponent<MeshRenderer>()?.enabled}");
        }
        Animator elevator = m_elevator.GetComponent<Animator>()!;
        lines.Add($"elevator play {elevator.GetBool("play")} sound {m_elevator.GetComponent<AudioSource>()!.isPlaying}");
        lines.Add($"garage animator {m_garage.GetComponent<Animator>()!.enabled}");
        lines.Add($"drinking {m_rig.drink.IsTriggerSet("Drinking")}");
        lines.Add($"ball {(m_rig.controls.ball ? m_rig.controls.ball.name : "none")}");
        return lines.ToArray();
    }

    /// <summary>
    /// Each row lists the complete lines that differ afterwards, so unchanged values appear too:
    /// "btn2" sets "play" while its animator stays disabled.
    /// </summary>
    [Theory]
    [InlineData("Btn1", new[] { "Btn1 animator False play True press False", "garage animator True" })]
    [InlineData("btn2", new[] { "btn2 animator False play True press False" })]
    [InlineData("btn3", new[] { "btn3 animator False play True press False" })]
    [InlineData("elevator2", new[] { "elevator2 animator True play False press True", "elevator play True sound True" })]
    [InlineData("Cannet", new[] { "Cannet renderer False", "drinking True" })]
    [InlineData("Door", new[] { "Door animator True play False press False", "Door sound True" })]
    [InlineData("ball", new[] { "ball ball object" })]
    [InlineData("Untagged", new string[0])]
    [InlineData("Finish", new string[0])]
    public void A_tap_on_each_tag_does_that_tag_s_action_and_nothing_else(string tag, string[] changed)
    {
        string[] before = Snapshot();

        m_rig.TapAt(m_objects[tag].transform.position);

        string[] after = Snapshot();
        // Except keeps the lines that were not there before the tap. An effect that is not listed
        // makes the test fail just as a missing one does, and an empty list means that nothing may
        // change.
        Assert.Equal(changed.OrderBy(s => s, StringComparer.Ordinal), after.Except(before).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal("", StageRig.Errors());
    }

    [Fact]
    public void A_tap_that_hits_nothing_or_a_press_without_a_click_changes_nothing()
    {
        string[] before = Snapshot();

        // No object stands at y = 4; the row is at 0 and the elevator button at -3.
        m_rig.TapAt(new Vector3(0f, 4f, 0f));
        // The cursor rests on the door without a click, so hovering alone must not count as a tap.
        Mouse.current.SetPosition(m_rig.ToScreen(m_objects["Door"].transform.position));
        StageRig.Frames(3);

        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_tap_beyond_100_units_is_not_taken()
    {
        GameObject far = m_rig.Tappable("Far door", "Door", 0f, 0f);
        // The limit is counted from the rig's camera and not from the origin, so this test depends
        // on where the camera stands.
        far.transform.position = new Vector3(0f, 0f, 95f);
        // The row is hidden so that nothing nearer can take the tap meant for the far door.
        foreach (GameObject go in m_objects.Values) go.SetActive(false);
        StageRig.Frames(2);

        m_rig.TapAt(far.transform.position);

        Assert.False(far.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void A_tapped_object_without_the_parts_its_tag_needs_ends_the_tap_with_a_warning_and_keeps_what_was_done()
    {
        GameObject bare = m_rig.Tappable("Bare button", "Btn1", 0f, 3f, animator: false);
        // An inactive garage counts as missing, so it need not be destroyed.
        m_garage.SetActive(false);
        m_objects["Btn1"].SetActive(false);
        StageRig.Frames(2);

        m_rig.TapAt(bare.transform.position);
        Assert.Contains("has no Animator", StageRig.Warnings());

        // With its own animator but no garage: the button still plays.
        bare.AddComponent<Animator>();
        m_rig.TapAt(bare.transform.position);
        Assert.True(bare.GetComponent<Animator>()!.GetBool("play"));
        Assert.Contains("\"GarageParent\" is missing", StageRig.Warnings());
        Assert.Equal("", StageRig.Errors());
    }
}
