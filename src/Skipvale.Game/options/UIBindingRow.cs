using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A row of the binding table: what it does, then one cell per slot, the keyboard-and-mouse slots in
/// the left column and the gamepad slots in the right one. A cell shows its control; pressing it
/// asks the menu to listen for a new one.
/// </summary>
public class UIBindingRow : MonoBehaviour
{
    public Text label;

    /// <summary>The cell copied once per slot: a button with a text below it.</summary>
    public Button cell;

    /// <summary>Where the keyboard-and-mouse column starts, from the row's left edge, and how wide it is.</summary>
    public float keyboardMouseLeft = 400f;
    public float columnWidth = 350f;

    /// <summary>Where the gamepad column starts.</summary>
    public float gamepadLeft = 770f;

    public float cellSpacing = 10f;

    protected readonly List<(BindingSlot slot, Button button, Text text)> m_cells = new();

    public IReadOnlyList<(BindingSlot slot, Button button, Text text)> cells => m_cells;

    /// <summary>Lays out the row's cells, <paramref name="keyboardMouseCells"/> and <paramref name="gamepadCells"/> to a column so that rows line up.</summary>
    public virtual void Bind(BindingRow row, int keyboardMouseCells, int gamepadCells, Action<BindingSlot, Button> listen)
    {
        label.text = row.label;
        AddCells(row.keyboardMouse, keyboardMouseLeft, keyboardMouseCells, listen);
        AddCells(row.gamepad, gamepadLeft, gamepadCells, listen);
        Refresh();
    }

    public virtual void Refresh()
    {
        foreach ((BindingSlot slot, _, Text text) in m_cells) text.text = slot.displayName;
    }

    /// <summary>The cell of <paramref name="slot"/>, or null.</summary>
    public Button? CellOf(BindingSlot slot) => m_cells.FirstOrDefault(c => ReferenceEquals(c.slot, slot)).button;

    private void AddCells(IReadOnlyList<BindingSlot> slots, float left, int columns, Action<BindingSlot, Button> listen)
    {
        int n = Math.Max(columns, slots.Count);
        if (n == 0) return;
        float width = (columnWidth - cellSpacing * (n - 1)) / n;
        for (int i = 0; i < slots.Count; i++)
        {
            BindingSlot slot = slots[i];
            Button button = Instantiate(cell, transform);
            button.name = $"{slot.device} {i}";
            button.gameObject.SetActive(true);
            RectTransform rt = button.rectTransform;
            rt.anchorMin = new Vector2(0f, 0.5f);
            rt.anchorMax = new Vector2(0f, 0.5f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(left + i * (width + cellSpacing), 0f);
            rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
            button.onClick.AddListener(() => listen(slot, button));
            m_cells.Add((slot, button, button.GetComponentInChildren<Text>(true)!));
        }
    }
}
