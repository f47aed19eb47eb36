using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>Records the states the scene's player passes through, in order, and its jumps, for the run report.</summary>
internal static class PlayerStateRecorder
{
    // Room for a long run's changes of state from the start.
    private static readonly List<string> s_states = new(2048);
    private static EntityStateManager<Player>? s_watched;

    public static IReadOnlyList<string> states => s_states;

    /// <summary>How many times the player has jumped.</summary>
    public static int jumps { get; private set; }

    public static void Reset()
    {
        s_states.Clear();
        s_watched = null;
        jumps = 0;
    }

    /// <summary>Starts watching the player once there is one; call after every frame.</summary>
    public static void Watch()
    {
        if (s_watched) return;
        Player? player = EngineObject.FindObjectOfType<Player>();
        if (player is not null && player.states is not null) Follow(player, player.states);
    }

    // Apart from Watch, which runs every frame: the listeners' captures would be allocated on each call.
    private static void Follow(Player player, EntityStateManager<Player> manager)
    {
        s_watched = manager;
        // The first state is set before the first frame without any event: take it from the first exit.
        manager.events.onExit.AddListener(left =>
        {
            if (s_states.Count == 0) s_states.Add(left.Name);
        });
        manager.events.onChange.AddListener(() => Note(manager));
        player.playerEvents.OnJump.AddListener(() => jumps++);
        if (s_states.Count == 0) Note(manager);
    }

    private static void Note(EntityStateManager<Player> manager)
    {
        if (manager.current?.GetType() is not { } state) return;
        // A type's name is made anew whenever the runtime has dropped its cached copy: each is taken once.
        if (!s_names.TryGetValue(state, out string? name)) s_names.Add(state, name = state.Name);
        s_states.Add(name);
    }

    private static readonly Dictionary<Type, string> s_names = new(32);
}
