/*
 * Builds a player from a JSON scene written to a temporary folder and follows it through loading,
 * standing, jumping and being hurt. The constructor resets the shared scene, registers the test's
 * driver state, writes the file and adds its folder as a scene source; the test then loads the
 * scene by file name. That order matters, because the scene names the driver state by its full
 * type name and is looked up in the folder. Dispose deletes the folder after the test.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Players;

/// <summary>A player read from a scene file, with its profile and controls from the content folder.</summary>
public sealed class PlayerSceneFileTests : IDisposable
{
    /// <summary>
    /// The floor's top is at height 0 (-0.5 plus half of 1). The spikes cover x 3.5 to 4.5 and
    /// reach up to 0.5. The player's slot is found by a path relative to the player itself.
    /// </summary>
    private const string k_scene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 3, -6], "rotation": [20, 0, 0] },
            { "name": "Floor", "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [ { "type": "BoxCollider" } ] },
            {
              "name": "Spikes", "position": [4, 0.25, 0], "scale": [1, 0.5, 1],
              "components": [ { "type": "BoxCollider" }, { "type": "Hazard", "fields": { "damage": 1 } } ]
            },
            {
              "name": "Player", "position": [0, 1, 0],
              "components": [
                { "type": "CharacterController", "fields": { "radius": 0.5, "height": 2, "slopeLimit": 45, "stepOffset": 0.3 } },
                { "type": "PlayerStateManager", "fields": { "states": ["Tarnwick.Skipvale.Tests.Players.DriverPlayerState", "Tarnwick.Skipvale.IdlePlayerState", "Tarnwick.Skipvale.HurtPlayerState"] } },
                { "type": "PlayerStatsManager", "fields": { "stats": [ { "asset": "stats/PlayerStats" } ] } },
                { "type": "PlayerInputManager", "fields": { "actions": { "asset": "input/PlayerControls" } } },
                { "type": "Health", "fields": { "initial": 3, "max": 3 } },
                { "type": "Player", "fields": { "pickableSlot": { "ref": "./Slot", "component": "Transform" } } }
              ],
              "children": [ { "name": "Slot", "position": [0, 0.5, 0.6] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// The GUID gives each test instance its own folder, so Dispose cannot delete one that another
    /// run is using.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "skipvale-player-" + Guid.NewGuid().ToString("N"));

    public PlayerSceneFileTests()
    {
        PlayerScene.Fresh();
        EntityStateRegistry.Register<DriverPlayerState>();
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, "PlayerTest.json"), k_scene);
        SceneManager.AddSource(new JsonSceneSource(m_folder));
    }

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void A_player_from_a_scene_file_stands_jumps_and_is_hurt_by_a_hazard()
    {
        SceneManager.LoadScene("PlayerTest");
        EntityScene.Frames(3);
        Player player = GameObject.Find("Player")!.GetComponent<Player>()!;
        int hurts = 0;
        player.playerEvents.OnHurt.AddListener(() => hurts++);

        Assert.DoesNotContain(Debug.entries, e => e.type is LogType.Error or LogType.Exception);
        Assert.True(player.isGrounded);
        // The scene gives the player no tag, so this one has to be set by the player's own code.
        Assert.Equal("Player", player.tag);
        // Nothing in the scene sets 17; it arrives through the stats asset the scene refers to.
        Assert.Equal(17f, player.stats.current.maxJumpHeight);
        Assert.IsType<DriverPlayerState>(player.states.current);

        PlayerScene.Tap(Key.Space);
        Assert.Equal(1, player.jumpCounter);
        // Landing ends the loop early; after 120 frames it gives up and the next assertion fails.
        for (int i = 0; i < 120 && !player.isGrounded; i++) EntityScene.Frame();
        Assert.True(player.isGrounded);

        // Placed at height 1 over the spikes' centre, the player overlaps them.
        player.transform.position = new Vector3(4f, 1f, 0f);
        EntityScene.Frames(3);

        // Three frames of contact give one hurt, taking health from 3 to 2, so touching the hazard
        // does not hurt again on each frame.
        Assert.Equal(1, hurts);
        Assert.Equal(2, player.health.current);
        Assert.IsType<HurtPlayerState>(player.states.current);
    }
}
