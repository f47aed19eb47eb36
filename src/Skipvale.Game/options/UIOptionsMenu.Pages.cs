/*
 * Fills the options menu's pages with rows copied from the templates, and ties each option row to
 * the live options. Open calls Build once, after it has set m_options; Build hands each page's
 * content to its own builder, which adds rows through the Slider, Toggle, Stepper and Add helpers.
 * A row's setter goes through GameOptions.Change, while its Refresh goes into m_refresh, which the
 * menu runs on opening and whenever the options change.
 */
using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The rows of the options menu's pages, built from the row templates when the menu first opens.</summary>
public partial class UIOptionsMenu
{
    protected virtual void Build()
    {
        // Open skips Build once this is set; a second run would append another copy of each row
        // and register its refresh again.
        m_built = true;
        GameOptions options = m_options!;
        // The index decides the content, so pages must be ordered controls, sound, screen, camera,
        // assist; a shorter array leaves out the last ones.
        if (pages.Length > 0) BuildControls(options, pages[0].content!);
        if (pages.Length > 1) BuildSound(options, pages[1].content!);
        if (pages.Length > 2) BuildScreen(options, pages[2].content!);
        if (pages.Length > 3) BuildCamera(options, pages[3].content!);
        if (pages.Length > 4) BuildAssist(options, pages[4].content!);
    }

    protected virtual void BuildControls(GameOptions options, RectTransform page)
    {
        if (options.bindings is { } table)
        {
            Add(headerRow, page);
            // The widest row sets the cell count for the whole column, so cells line up. With two
            // cells, a 350 wide column and 10 spacing, each is (350 - 10) / 2 = 170 wide, even in
            // a row with one slot.
            int keyboardMouse = table.rows.Max(r => r.keyboardMouse.Count);
            int gamepad = table.rows.Max(r => r.gamepad.Count);
            foreach (BindingRow row in table.rows)
            {
                UIBindingRow ui = Add(bindingRow, page);
                ui.Bind(row, keyboardMouse, gamepad, Listen);
                m_refresh.Add(ui.Refresh);
            }
        }
        Slider(page, "On-screen controls: size", OptionsData.k_minOnScreenSize, OptionsData.k_maxOnScreenSize,
            () => options.data.onScreenControlsSize, v => options.Change(d => d.onScreenControlsSize = v));
        Slider(page, "On-screen controls: opacity", OptionsData.k_minOnScreenOpacity, 1f,
            () => options.data.onScreenControlsOpacity, v => options.Change(d => d.onScreenControlsOpacity = v));
        Button reset = Add(buttonRow, page).GetComponentInChildren<Button>(true)!;
        reset.GetComponentInChildren<Text>(true)!.text = "Reset controls to defaults";
        reset.onClick.AddListener(options.ResetBindings);
    }

    /// <summary>
    /// These limits equal the ones OptionsStore accepts. Saving does not check ranges, so a wider
    /// slider could store a value that the next load rejects as damaged and resets.
    /// </summary>
    protected virtual void BuildSound(GameOptions options, RectTransform page)
    {
        Slider(page, "Master volume", 0f, 1f, () => options.data.masterVolume, v => options.Change(d => d.masterVolume = v));
        Slider(page, "Music volume", 0f, 1f, () => options.data.musicVolume, v => options.Change(d => d.musicVolume = v));
        Slider(page, "Effects volume", 0f, 1f, () => options.data.effectsVolume, v => options.Change(d => d.effectsVolume = v));
    }

    protected virtual void BuildScreen(GameOptions options, RectTransform page)
    {
        Toggle(page, "Full screen", () => options.data.fullScreen, on => options.Change(d => d.fullScreen = on));
        var sizes = OptionsData.windowSizes.ToList();
        // The stored size may be one that is not in the list. The stepper then shows the default
        // size's entry, and the stored size stays until the player steps.
        Stepper(page, "Window size", () =>
        {
            (int width, int height) now = (options.data.windowWidth, options.data.windowHeight);
            int at = sizes.IndexOf(now);
            return at >= 0 ? at : sizes.IndexOf((GraphicsSettings.k_defaultWidth, GraphicsSettings.k_defaultHeight));
        }, sizes.Select(s => $"{s.width} × {s.height}").ToList(), i => options.Change(d => (d.windowWidth, d.windowHeight) = sizes[i]));
        Toggle(page, "Vertical sync", () => options.data.vSync, on => options.Change(d => d.vSync = on));
        ShadowQuality[] qualities = Enum.GetValues<ShadowQuality>();
        // Labels, getter and setter share one array, so the stepper's index is a position in it
        // and not the enum's numeric value.
        Stepper(page, "Shadows", () => Array.IndexOf(qualities, options.data.shadowQuality), qualities.Select(q => q.ToString()).ToList(),
            i => options.Change(d => d.shadowQuality = qualities[i]));
    }

    protected virtual void BuildCamera(GameOptions options, RectTransform page)
    {
        Slider(page, "Look sensitivity", OptionsData.k_minLookSensitivity, OptionsData.k_maxLookSensitivity,
            () => options.data.lookSensitivity, v => options.Change(d => d.lookSensitivity = v));
        Toggle(page, "Invert horizontal look", () => options.data.invertLookX, on => options.Change(d => d.invertLookX = on));
        Toggle(page, "Invert vertical look", () => options.data.invertLookY, on => options.Change(d => d.invertLookY = on));
    }

    protected virtual void BuildAssist(GameOptions options, RectTransform page)
    {
        int[] speeds = OptionsData.gameSpeeds;
        // IndexOf gives -1 for a speed not in the list; Max turns that into 0, the first choice.
        Stepper(page, "Game speed", () => Math.Max(0, Array.IndexOf(speeds, options.data.gameSpeed)), speeds.Select(s => $"{s} %").ToList(),
            i => options.Change(d => d.gameSpeed = speeds[i]));
        Toggle(page, "Invulnerable (falls cost no retry)", () => options.data.invulnerable, on => options.Change(d => d.invulnerable = on));
        Toggle(page, "Show the pressed actions", () => options.data.inputDisplay, on => options.Change(d => d.inputDisplay = on));
    }

    private void Slider(RectTransform page, string label, float min, float max, Func<float> get, Action<float> set)
    {
        UIOptionSlider row = Add(sliderRow, page);
        // Values are fractions shown as percentages: 0.35 reads "35 %", and one 0.05 step moves it
        // by 5. Rounding hides float error from the multiplication.
        row.Bind(label, min, max, 0.05f, get, set, static v => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %");
        m_refresh.Add(row.Refresh);
    }

    private void Toggle(RectTransform page, string label, Func<bool> get, Action<bool> set)
    {
        UIOptionToggle row = Add(toggleRow, page);
        row.Bind(label, get, set);
        m_refresh.Add(row.Refresh);
    }

    private void Stepper(RectTransform page, string label, Func<int> get, List<string> choices, Action<int> set)
    {
        UIOptionStepper row = Add(stepperRow, page);
        row.Bind(label, choices, get, set);
        m_refresh.Add(row.Refresh);
    }

    /// <summary>
    /// Takes a component or a GameObject as template and activates the copy, since a template may
    /// be kept inactive. Any other kind of object fails at the cast.
    /// </summary>
    private static T Add<T>(T template, RectTransform page) where T : EngineObject
    {
        T copy = Instantiate(template, page.transform);
        GameObject go = copy is Component c ? c.gameObject : (GameObject)(object)copy;
        go.SetActive(true);
        return copy;
    }
}
