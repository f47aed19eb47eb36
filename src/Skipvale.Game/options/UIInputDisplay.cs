using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The assist's input display: a column naming every action of the player's controls (those bound
/// alike on one line), lit while pressed, the movement with arrows for its direction. Shown while
/// the option is on.
/// </summary>
public class UIInputDisplay : MonoBehaviour
{
    /// <summary>The column, shown while the option is on.</summary>
    public GameObject panel;

    /// <summary>The line copied once per action.</summary>
    public Text line;

    /// <summary>The map of the player's controls that the display shows.</summary>
    public string map = "Player";

    public Color pressedColor = new(1f, 0.8f, 0.22f, 1f);
    public Color idleColor = new(0.78f, 0.84f, 0.95f, 0.55f);

    protected readonly List<(BindingGroup group, Text text, string label)> m_lines = new();
    protected GameOptions? m_options;

    protected override void Start()
    {
        m_options = GameOptions.instance;
        // The player's input is switched off while the level holds the player at the start: find it through the player.
        PlayerInputManager? inputs = FindObjectOfType<Player>()?.GetComponent<PlayerInputManager>();
        InputActionMap? actions = inputs && inputs!.actions ? inputs.actions.FindActionMap(map) : null;
        if (actions is not null)
        {
            foreach (BindingGroup group in new ControlBindings(actions).groups)
            {
                Text text = Instantiate(line, line.transform.parent);
                text.gameObject.SetActive(true);
                m_lines.Add((group, text, string.Join(" / ", group.actions.Select(a => ActionLabels.Short(a.name)))));
            }
        }
        line.gameObject.SetActive(false);
        Update();
    }

    protected override void Update()
    {
        bool shown = m_options && m_options!.data.inputDisplay;
        if (panel.activeSelf != shown) panel.SetActive(shown);
        if (!shown) return;
        foreach ((BindingGroup group, Text text, string label) in m_lines)
        {
            InputAction action = group.actions[0];
            bool vector = action.expectedValue == InputValueKind.Vector2;
            Vector2 value = vector ? action.ReadValue<Vector2>() : Vector2.Zero;
            bool pressed = vector ? value != Vector2.Zero : AnyPressed(group);
            string caption = vector && pressed ? label + " " + Arrows(value) : label;
            if (text.text != caption) text.text = caption;
            text.color = pressed ? pressedColor : idleColor;
        }
    }

    private static bool AnyPressed(BindingGroup group)
    {
        IReadOnlyList<InputAction> actions = group.actions;
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].IsPressed()) return true;
        return false;
    }

    /// <summary>"↑", "↑→", "↓←": the directions a 2-vector points in ("·" for a slight push).</summary>
    public static string Arrows(Vector2 v)
    {
        const float k_threshold = 0.3f;
        string vertical = v.Y > k_threshold ? "↑" : v.Y < -k_threshold ? "↓" : "";
        string horizontal = v.X > k_threshold ? "→" : v.X < -k_threshold ? "←" : "";
        return vertical.Length + horizontal.Length == 0 ? "·" : vertical + horizontal;
    }
}
