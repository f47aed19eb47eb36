/*
 * Checks when a sign's text panel appears, how it grows and shrinks, and how often the show and
 * hide events fire. Build makes the sign, panel, player and main camera; the tests then move the
 * player or turn the camera and let frames run. The player starts 8 units away, outside the
 * volume, and is teleported in once the sign is live. Visibility is judged by the panel's scale,
 * not by its active flag.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Players;
using static Tarnwick.Skipvale.Tests.LevelObjects.LevelObjectScene;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public class SignTests
{
    /// <summary>
    /// The fully open size. It is put on the panel before the sign is activated, and growth is
    /// expected to end at exactly this value.
    /// </summary>
    private static readonly Vector3 s_panelScale = new(0.02f, 0.02f, 0.02f);

    private sealed class Setup
    {
        public Player player;
        public Sign sign;
        public GameObject panel;
        public Text text;
        public GameObject camera;
        public int shows;
        public int hides;
    }

    /// <summary>
    /// A sign at the origin facing +z with a 4×3×4 trigger, a player standing at <paramref name="feet"/>
    /// and a main camera turned by <paramref name="cameraYaw"/> (180: looking at the sign's face from +z).
    /// </summary>
    private static Setup Build(Vector3 feet, float cameraYaw)
    {
        Fresh();
        var s = new Setup { camera = PlayerScene.Camera(cameraYaw) };
        s.camera.AddComponent<Camera>();
        s.player = PlayerOnFloor(feet);

        var go = new GameObject("Sign");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 1.5f, 0f);
        // The scale alone gives the volume its size: x and z run from -2 to 2, and y from 0 to 3.
        go.transform.localScale = new Vector3(4f, 3f, 4f);
        go.AddComponent<BoxCollider>().isTrigger = true;

        // The panel is not parented to the sign, whose 4×3×4 scale would otherwise multiply the
        // panel's own.
        s.panel = new GameObject("Panel");
        s.panel.SetActive(false);
        s.panel.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        s.panel.transform.localScale = s_panelScale;
        var textObject = new GameObject("Text");
        textObject.transform.SetParent(s.panel.transform, false);
        s.text = textObject.AddComponent<Text>();

        s.sign = go.AddComponent<Sign>();
        s.sign.text = "Jump with Space";
        s.sign.canvas = s.panel;
        s.sign.uiText = s.text;
        s.sign.onShow.AddListener(() => s.shows++);
        s.sign.onHide.AddListener(() => s.hides++);
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Creation_writes_the_text_and_hides_the_switched_on_panel()
    {
        Setup s = Build(new Vector3(0f, 0f, 8f), 180f);

        Assert.Equal("Jump with Space", s.text.text);
        // The panel was built inactive, so creating the sign must have switched it on; the zero
        // scale is what keeps it out of sight.
        Assert.True(s.panel.activeSelf);
        Assert.Equal(Vector3.zero, s.panel.transform.localScale);
        Assert.False(s.sign.showing);
    }

    [Fact]
    public void Standing_in_front_with_the_camera_on_its_face_grows_the_panel_over_a_quarter_second()
    {
        Setup s = Build(new Vector3(0f, 0f, 8f), 180f);
        Teleport(s.player, new Vector3(0f, 0f, 1.5f));
        EntityScene.Frames(2);
        Assert.True(s.sign.showing);
        Assert.Equal(1, s.shows);

        // At 60 frames a second a quarter second is 15 frames. The size checks fall 5, 10 and 20
        // frames after the teleport: under half, larger but not full, then full.
        EntityScene.Frames(3);
        float partway = s.panel.transform.localScale.X;
        Assert.InRange(partway, 0.0001f, s_panelScale.X * 0.5f);

        EntityScene.Frames(5);
        Assert.InRange(s.panel.transform.localScale.X, partway + 0.0001f, s_panelScale.X);
        Assert.True(s.panel.transform.localScale.X < s_panelScale.X);

        EntityScene.Frames(10);
        Assert.Equal(s_panelScale, s.panel.transform.localScale);
        Assert.Equal(1, s.shows);
    }

    /// <summary>
    /// All three places lie inside the volume, so the angles are what keep the panel shut. In the
    /// last, atan(0.2 / 1.9) is about 6°, which puts the player about 96° from the forward axis.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.5f, 180f)] // behind the sign
    [InlineData(0f, 1.5f, 0f)] // in front, but the camera looks the way the sign faces
    [InlineData(1.9f, -0.2f, 180f)] // beside it, just past 90° from its forward axis
    public void No_panel_unless_in_front_and_looking_at_its_face(float x, float z, float cameraYaw)
    {
        Setup s = Build(new Vector3(0f, 0f, 8f), cameraYaw);
        Teleport(s.player, new Vector3(x, 0f, z));
        EntityScene.Frames(20);

        Assert.False(s.sign.showing);
        Assert.Equal(0, s.shows);
        Assert.Equal(Vector3.zero, s.panel.transform.localScale);
    }

    [Fact]
    public void Leaving_the_volume_shrinks_the_panel_away()
    {
        Setup s = Build(new Vector3(0f, 0f, 8f), 180f);
        Teleport(s.player, new Vector3(0f, 0f, 1.5f));
        EntityScene.Frames(20);
        Assert.Equal(s_panelScale, s.panel.transform.localScale);

        Teleport(s.player, new Vector3(0f, 0f, 8f));
        EntityScene.Frames(3);
        Assert.False(s.sign.showing);
        Assert.Equal(1, s.hides);
        Assert.True(s.panel.transform.localScale.X < s_panelScale.X);

        EntityScene.Frames(20);
        Assert.Equal(Vector3.zero, s.panel.transform.localScale);
    }

    [Fact]
    public void Turning_the_camera_away_hides_it_and_a_show_after_a_half_done_hide_grows_from_zero()
    {
        Setup s = Build(new Vector3(0f, 0f, 8f), 180f);
        Teleport(s.player, new Vector3(0f, 0f, 1.5f));
        EntityScene.Frames(20);

        // Yaw 0 looks along +z, the way the sign faces, so the panel hides although the player has
        // not moved. Five frames leave the shrink unfinished, which the second show below relies
        // on.
        s.camera.transform.rotation = Quaternion.Euler(20f, 0f, 0f);
        EntityScene.Frames(5);
        Assert.False(s.sign.showing);
        Assert.True(s.panel.transform.localScale.X is > 0f and < 0.02f);

        s.camera.transform.rotation = Quaternion.Euler(20f, 180f, 0f);
        EntityScene.Frames(2);
        Assert.True(s.sign.showing);
        Assert.Equal(2, s.shows);
        Assert.Equal(1, s.hides);
        // Two frames of a 15-frame growth from zero stay well under half size; the limit is there
        // to catch a growth that resumes from the leftover scale.
        Assert.True(s.panel.transform.localScale.X < s_panelScale.X * 0.5f);
    }
}
