/*
 * Checks how the event system's selection recovers when a press on empty space clears it while a
 * focus keeper is running. Each test builds its scene through the static InterfaceScene helpers,
 * starting with Fresh, then steps frames by hand, clicks, and reads currentSelectedGameObject. A
 * frame runs between the clearing click and the final read, which gives the keeper its turn to put
 * a selection back.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class UIFocusKeeperTests
{
    /// <summary>
    /// Each value is one edit made after First is selected and before the empty click. None is the
    /// baseline and matches no case in the switch.
    /// </summary>
    public enum Change
    {
        None,
        SwitchedOff,
        NotInteractable,
        GroupNotInteractable,
    }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.SwitchedOff, false)]
    [InlineData(Change.NotInteractable, false)]
    // The keeper looks at the control's own flag, not at enclosing groups.
    [InlineData(Change.GroupNotInteractable, true)]
    public void A_tap_on_empty_space_gives_the_selection_back_to_the_last_control_unless_it_was_taken_out(Change change,
        bool reselected)
    {
        InterfaceScene.Fresh();
        Canvas canvas = InterfaceScene.Canvas();
        EventSystem system = InterfaceScene.EventSystem(focusKeeper: true);
        RectTransform panel = InterfaceScene.Element("Panel", canvas, 100f, 100f, 400f, 200f);
        CanvasGroup group = panel.gameObject.AddComponent<CanvasGroup>();
        Button first = InterfaceScene.Button("First", panel, 10f, 10f);
        // A second usable button, so that moving the selection to a neighbour would fail the test
        // too.
        InterfaceScene.Button("Second", panel, 200f, 10f);
        InterfaceScene.Frames(2);
        first.Select();
        // These frames pass while First is selected and still usable, so the keeper can note it
        // before the change.
        InterfaceScene.Frames(2);

        switch (change)
        {
            case Change.SwitchedOff:
                first.gameObject.SetActive(false);
                break;
            case Change.NotInteractable:
                first.interactable = false;
                break;
            case Change.GroupNotInteractable:
                group.interactable = false;
                break;
        }
        // Nothing of the interface lies at (900, 600): the press clears the selection.
        InterfaceScene.Click(900f, 600f);
        InterfaceScene.Frame();

        Assert.Equal(reselected ? first.gameObject : null, system.currentSelectedGameObject);
    }

    [Fact]
    public void A_newly_selected_control_becomes_the_one_kept()
    {
        InterfaceScene.Fresh();
        Canvas canvas = InterfaceScene.Canvas();
        EventSystem system = InterfaceScene.EventSystem(focusKeeper: true);
        Button first = InterfaceScene.Button("First", canvas, 10f, 10f);
        Button second = InterfaceScene.Button("Second", canvas, 200f, 10f);
        InterfaceScene.Frame();
        first.Select();
        InterfaceScene.Frame();
        // Lands on Second, placed at (200, 10). No frame runs before the next assertion, so the
        // click itself has to move the selection from First.
        InterfaceScene.Click(250f, 30f);
        Assert.Same(second.gameObject, system.currentSelectedGameObject);

        InterfaceScene.Click(900f, 600f);
        InterfaceScene.Frame();
        Assert.Same(second.gameObject, system.currentSelectedGameObject);
    }

    [Fact]
    public void With_nothing_ever_selected_nothing_is_selected()
    {
        InterfaceScene.Fresh();
        Canvas canvas = InterfaceScene.Canvas();
        EventSystem system = InterfaceScene.EventSystem(focusKeeper: true);
        InterfaceScene.Button("First", canvas, 10f, 10f);
        // Gives the keeper several frames with a usable button and no selection, so picking a
        // default would show.
        InterfaceScene.Frames(3);
        InterfaceScene.Click(900f, 600f);
        InterfaceScene.Frame();
        Assert.Null(system.currentSelectedGameObject);
    }
}
