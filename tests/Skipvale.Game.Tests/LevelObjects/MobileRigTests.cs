/*
 * Checks that a mobile rig switches its on-screen controls on whenever it becomes enabled. Build
 * leaves the rig and its children inactive, and each test then activates the rig and reads the
 * children's active flags. The label sits one level deeper than the stick and the button, which
 * makes it the probe for how far the rig reaches down.
 */
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public class MobileRigTests
{
    private sealed class Setup
    {
        public GameObject rig;
        public GameObject stick;
        public GameObject button;
        public GameObject buttonLabel;
    }

    /// <summary>A rig under a screen canvas with a stick and a jump button, all switched off as authored.</summary>
    private static Setup Build()
    {
        LevelObjectScene.Fresh();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var s = new Setup { rig = new GameObject("Mobile Rig") };
        // Inactive before MobileRig is added, so the component is first enabled when a test
        // activates the object and not during the build.
        s.rig.SetActive(false);
        s.rig.transform.SetParent(canvas.transform, false);

        s.stick = new GameObject("Stick");
        s.stick.transform.SetParent(s.rig.transform, false);
        s.stick.AddComponent<OnScreenStick>().controlPath = "<OnScreen>/stick";
        s.stick.SetActive(false);

        s.button = new GameObject("Jump");
        s.button.transform.SetParent(s.rig.transform, false);
        s.button.AddComponent<OnScreenButton>().controlPath = "<OnScreen>/buttonSouth";
        s.button.SetActive(false);

        s.buttonLabel = new GameObject("Label");
        s.buttonLabel.transform.SetParent(s.button.transform, false);
        s.buttonLabel.SetActive(false);

        s.rig.AddComponent<MobileRig>();
        return s;
    }

    [Fact]
    public void Enabling_the_rig_switches_on_each_direct_child_only()
    {
        Setup s = Build();
        s.rig.SetActive(true);
        EntityScene.Frame();

        Assert.True(s.stick.activeInHierarchy);
        Assert.True(s.button.activeInHierarchy);
        // Reads activeSelf because the question is the label's own switch: its parent, the button,
        // is on by now.
        Assert.False(s.buttonLabel.activeSelf);
    }

    [Fact]
    public void Controls_switched_off_while_the_rig_ran_come_back_when_it_is_enabled_again()
    {
        Setup s = Build();
        s.rig.SetActive(true);
        s.rig.GetComponent<MobileRig>()!.EnableRig(false);
        Assert.False(s.stick.activeSelf);
        Assert.False(s.button.activeSelf);

        // Switching the whole object off and on enables the component again, which must undo the
        // EnableRig(false) above.
        s.rig.SetActive(false);
        s.rig.SetActive(true);
        Assert.True(s.stick.activeSelf);
        Assert.True(s.button.activeSelf);

        MobileRig rig = s.rig.GetComponent<MobileRig>()!;
        // The same rule with only the component toggled while the object stays active. EnableRig
        // is called while it is disabled and must not keep the stick off afterwards.
        rig.enabled = false;
        rig.EnableRig(false);
        rig.enabled = true;
        Assert.True(s.stick.activeSelf);
    }
}
