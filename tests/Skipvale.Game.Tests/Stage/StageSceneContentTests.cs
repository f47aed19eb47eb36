/*
 * Loads StageScene into the engine's one static world and checks it in two ways: by inspecting the
 * loaded objects, and by moving the character, tapping or pressing and then stepping frames. xUnit
 * creates a new instance for each test case, so the constructor builds the world afresh each time
 * and Dispose undoes the shared state afterwards. Tests reach their objects through Tagged,
 * controls or GameObject.Find, and OnScreen turns a world position into the point to tap. The last
 * test works on the start-up scene's JSON text instead and does not open that scene.
 */
using System.Numerics;
using System.Text.Json;
using Skipvale.Engine;
using Skipvale.Tests;

namespace Tarnwick.Skipvale.Tests.Stage;

/// <summary>The game's stage and start-up scenes from the content folder: every stage tag on a real object with the parts it needs, and a few of them played.</summary>
public sealed class StageSceneContentTests : IDisposable
{
    /// <summary>
    /// A layer number compared directly with GameObject.layer, not a bit mask. Area triggers must
    /// be on it and tap targets must be off it.
    /// </summary>
    private const int k_areaLayer = 2;
    /// <summary>
    /// The Guid gives each test case its own folder, so nothing saved by one case is found by the
    /// next.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-stage-content-" + Guid.NewGuid().ToString("N"));

    public StageSceneContentTests()
    {
        // These settings are static and outlive a test, so they are put in a known state before
        // the scene loads. The data path is set before PlayerPrefs.Reload, so that the reload
        // happens with this case's own folder in place.
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        // A fixed screen size keeps the points computed by OnScreen the same on every machine.
        Screen.width = 1280;
        Screen.height = 720;
        InputSystem.script = null;
        Mouse.current.SetButton(MouseButton.Left, false);
        Application.persistentDataPath = m_dataDir;
        PlayerPrefs.Reload();
        Content.Initialize(Path.Combine(RepositoryRoot(), "content"));
        SceneManager.LoadScene("StageScene");
        // Stops here when the load did not switch scenes, before later lookups fail with less
        // telling null errors.
        Assert.Equal("StageScene", SceneManager.GetActiveScene().name);
        // No test reaches outside: the card gets no address to read.
        EngineObject.FindObjectOfType<Demo>()!.jsonURL = "";
    }

    public void Dispose()
    {
        // The time scale is static too, so a value left by a played scene would change the speed
        // of the next test.
        Time.timeScale = 1f;
        FrameLoop.Reset();
        PlayerPrefs.Reload();
        // The constructor only picks the path and does not create the folder, and Directory.Delete
        // throws when the folder is missing.
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, true);
    }

    private static string RepositoryRoot() => RepositoryFiles.root;

    /// <summary>
    /// Inactive objects are included, so Assert.Single on the result also catches a switched-off
    /// duplicate of a tag. Going through Transform lists each object once.
    /// </summary>
    private static GameObject[] Tagged(string tag) =>
        EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.gameObject).Where(g => g.CompareTag(tag)).ToArray();

    /// <summary>
    /// Searched again on each use, so it follows the current scene. If the component is missing,
    /// the first member access throws.
    /// </summary>
    private static CharacterControls controls => EngineObject.FindObjectOfType<CharacterControls>()!;

    [Fact]
    public void The_stage_loads_without_a_message()
    {
        // Warnings fail this test as well as errors, since anything but a plain log entry counts.
        Assert.DoesNotContain(Debug.entries, e => e.type != LogType.Log);
        Assert.NotNull(controls.Press_Btn);
        Assert.False(controls.Press_Btn.activeSelf);
        Assert.Equal(4, controls.CheckPoints.Length);
        Assert.All(controls.CheckPoints, c => Assert.NotNull(c.GetComponent<StageCheckpoint>()));
        // No frame has been stepped yet, so the cat still stands where the scene put it and exact
        // equality holds. Once it patrols, the two positions part.
        Assert.Equal(GameObject.Find("cat")!.transform.position, controls.initialPosition);
    }

    /// <summary>
    /// Each row is a tag followed by parts in the notation AssertParts reads. "ball" names no
    /// parts, so the array is empty and only its collider and layer are checked.
    /// </summary>
    [Theory]
    [InlineData("Btn1", "Animator")]
    [InlineData("btn2", "Animator")]
    [InlineData("btn3", "Animator")]
    [InlineData("elevator2", "Animator", "parent Animator", "parent AudioSource")]
    [InlineData("Cannet", "MeshRenderer")]
    [InlineData("Door", "Animator", "AudioSource")]
    [InlineData("ball")]
    public void Every_tap_tag_is_on_a_solid_tappable_object_with_the_parts_its_row_uses(string tag, params string[] parts)
    {
        GameObject target = Assert.Single(Tagged(tag));
        Collider collider = target.GetComponent<Collider>()!;
        Assert.NotNull(collider);
        Assert.False(collider.isTrigger);
        Assert.NotEqual(k_areaLayer, target.layer);
        AssertParts(target, parts);
    }

    /// <summary>
    /// Same row notation as above. "slots 2" asks for an Actions component with at least two
    /// entries in obj, none of them null.
    /// </summary>
    [Theory]
    [InlineData("windarea")]
    [InlineData("Finish")]
    [InlineData("PassageLid", "parent Rigidbody")]
    [InlineData("Enemy")]
    [InlineData("End")]
    [InlineData("BusChair", "parent Animator")]
    [InlineData("Action", "parent Animator", "parent AudioSource", "BoxCollider")]
    [InlineData("RedBtn", "Actions", "AudioSource")]
    [InlineData("Door1", "Actions", "slots 1")]
    [InlineData("RedBtn1", "Actions", "slots 2")]
    [InlineData("RedBtn2", "Actions", "slots 2")]
    [InlineData("Valve", "Actions", "AudioSource", "slots 2")]
    [InlineData("Lever", "Actions", "AudioSource", "slots 3")]
    [InlineData("LeverChains", "Actions", "AudioSource", "slots 2")]
    [InlineData("FridgeBtn", "Actions", "AudioSource", "slots 1")]
    [InlineData("Plank", "Actions", "AudioSource", "slots 2")]
    public void Every_area_tag_is_on_a_trigger_that_taps_pass_through_with_the_parts_its_row_uses(string tag, params string[] parts)
    {
        GameObject[] tagged = Tagged(tag);
        Assert.NotEmpty(tagged);
        // Several objects may share an area tag, and one object may have several colliders. The
        // first object with a trigger among them is examined, and First throws when there is none.
        GameObject area = tagged.First(g => g.GetComponents<Collider>().Any(c => c.isTrigger));
        Assert.Equal(k_areaLayer, area.layer);
        AssertParts(area, parts);
    }

    /// <summary>
    /// Reads each part by its words: "Animator" is a component on the target, "parent Animator" is
    /// one on its parent, and "slots 3" is a minimum length for Actions.obj. A new kind of part
    /// needs its own branch, or its last word is taken as a component name.
    /// </summary>
    private static void AssertParts(GameObject target, string[] parts)
    {
        foreach (string part in parts)
        {
            string[] words = part.Split(' ');
            if (words[0] == "slots")
            {
                Actions actions = target.GetComponent<Actions>()!;
                Assert.True(actions.obj.Length >= int.Parse(words[1]), $"{target.name} drives {actions.obj.Length} objects");
                // Entries beyond the required number must be filled as well.
                Assert.All(actions.obj, o => Assert.NotNull(o));
                continue;
            }
            GameObject holder = words[0] == "parent" ? target.transform.parent!.gameObject : target;
            string type = words[^1];
            // Compares the exact runtime type name, so a component of a derived class does not
            // satisfy the row.
            Assert.True(holder.GetComponents<Component>().Any(c => c.GetType().Name == type), $"{holder.name} has no {type}");
        }
    }

    [Fact]
    public void The_objects_the_switch_rows_find_by_name_are_there()
    {
        Assert.NotNull(GameObject.Find("GarageParent")!.GetComponent<Animator>());
        Assert.NotNull(GameObject.Find("Lasers (4)"));
        // The red button test reads children 0 and 1 of this object.
        Assert.True(GameObject.Find("BoxButtoon")!.transform.childCount >= 2);
        Assert.NotNull(GameObject.Find("cat")!.GetComponent<EnemyAiTutorial>());
    }

    [Fact]
    public void Tapping_the_can_makes_the_character_drink_and_the_can_disappear()
    {
        FrameLoop.Run(2);
        GameObject can = Assert.Single(Tagged("Cannet"));
        Animator skin = controls.animator.GetComponent<Animator>()!;

        StageRig.TapScreen(OnScreen(can.transform.position));
        // Ten frames let the tap take effect while the drink animation is still playing; the 150
        // frames after that must bring it back to Idle.
        FrameLoop.Run(10);

        Assert.False(can.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal("Drinking", skin.currentState);
        FrameLoop.Run(150);
        Assert.Equal("Idle", skin.currentState);
    }

    [Fact]
    public void Tapping_the_elevator_button_raises_the_elevator_and_an_action_area_starts_the_generator()
    {
        // In the hall, where the button is in sight.
        controls.transform.position = new Vector3(2f, 1.02f, 20f);
        FrameLoop.Run(60);
        GameObject button = Assert.Single(Tagged("elevator2"));
        Transform elevator = button.transform.parent!;
        // Read before the tap, because the expected rise of 3 units is measured from here, to two
        // decimals.
        float bottom = elevator.position.Y;

        StageRig.TapScreen(OnScreen(button.transform.position));
        FrameLoop.Run(200);
        Assert.Equal(bottom + 3f, elevator.position.Y, 2);

        GameObject area = Assert.Single(Tagged("Action"));
        // Setting the position puts the character straight into the area, and the frames that
        // follow let the trigger respond.
        controls.transform.position = area.transform.position;
        FrameLoop.Run(3);
        Animator generator = area.transform.parent!.GetComponent<Animator>()!;
        Assert.True(generator.enabled);
        Assert.False(area.GetComponent<BoxCollider>()!.enabled);
        Assert.True(area.transform.parent!.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void Pressing_at_the_red_button_switches_the_lasers_off()
    {
        FrameLoop.Run(2);
        GameObject area = Assert.Single(Tagged("RedBtn"));
        controls.transform.position = area.transform.position;
        FrameLoop.Run(3);
        Assert.True(controls.Press_Btn.activeSelf);

        // No frame runs between this call and the assertions, so the press must do its work at
        // once.
        controls.Press();

        // The test above finds this object in the untouched scene, so a null here is the result of
        // the press.
        Assert.Null(GameObject.Find("Lasers (4)"));
        Transform box = GameObject.Find("BoxButtoon")!.transform;
        Assert.False(box.GetChild(0).gameObject.activeSelf);
        Assert.True(box.GetChild(1).gameObject.activeSelf);
        Assert.False(controls.Press_Btn.activeSelf);
    }

    [Fact]
    public void The_cat_patrols_its_garden()
    {
        GameObject cat = GameObject.Find("cat")!;
        Vector3 start = cat.transform.position;
        Bounds garden = GameObject.Find("Cat Garden")!.GetComponent<Collider>()!.bounds;
        float travelled = 0f;
        Vector3 last = start;
        // 1200 frames of 1/60 s make 20 s. The bounds are checked in each frame, so a short trip
        // outside is caught even if the cat comes back.
        for (int i = 0; i < 60 * 20; i++)
        {
            FrameLoop.Step(1f / 60f);
            Vector3 p = cat.transform.position;
            // Adds up the path frame by frame, because a patrol can end near its start and the
            // straight distance would then say little.
            travelled += Vector3.Distance(p, last);
            last = p;
            Assert.True(p.X > garden.min.X - 1.5f && p.X < garden.max.X + 1.5f && p.Z > garden.min.Z - 1.5f && p.Z < garden.max.Z + 1.5f,
                $"the cat wandered off its garden to {p}");
        }
        Assert.True(travelled > 10f, $"the cat walked only {travelled} units in 20 s");
        Assert.Equal("walk", cat.GetComponent<Animator>()!.currentState);
    }

    [Fact]
    public void The_start_up_scene_probes_for_at_most_3_seconds_and_opens_a_listed_scene()
    {
        string folder = Path.Combine(RepositoryRoot(), "content", "scenes");
        // By default JsonDocument rejects comments and trailing commas, so both are allowed
        // explicitly for the scene files.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using JsonDocument scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "StartupScene.json")), options);
        // Single makes the lookup strict: no match, or a second object or component with the same
        // name, throws.
        JsonElement loader = scene.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Loader")
            .GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "DataLoader").GetProperty("fields");
        using JsonDocument list = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "scenes.json")), options);

        Assert.True(loader.GetProperty("probeTimeout").GetDouble() <= 3);
        Assert.Contains(loader.GetProperty("SceneToLoad").GetString(), list.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.StartsWith("https://", loader.GetProperty("OriginalJsonSite").GetString());
    }

    /// <summary>
    /// Depth is dropped, so a point behind the camera is not noticed here. The caller has to make
    /// sure the target is in view.
    /// </summary>
    private static Vector2 OnScreen(Vector3 world)
    {
        Vector3 s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
