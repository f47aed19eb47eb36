using System.Globalization;
using System.Numerics;
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

/// <summary>
/// Drives the player's input actions through the engine's scripted input: every change takes effect
/// from the next frame on and is held until changed again.
/// </summary>
internal sealed class ScriptedPad
{
    private readonly List<(int frame, string action, Vector2 value)> m_entries = new();

    public void Set(string action, Vector2 value)
    {
        m_entries.Add((Time.frameCount + 1, action, value));
        Apply();
    }

    public void Hold(string action) => Set(action, new Vector2(1f, 0f));

    public void Release(string action) => Set(action, Vector2.Zero);

    /// <summary>The stick, in its own frame: x right, y forward.</summary>
    public void Stick(float x, float y) => Set("Movement", new Vector2(x, y));

    public void CenterStick() => Set("Movement", Vector2.Zero);

    private void Apply()
    {
        var json = new StringBuilder("[");
        for (int i = 0; i < m_entries.Count; i++)
        {
            var (frame, action, value) = m_entries[i];
            if (i > 0) json.Append(',');
            json.Append(CultureInfo.InvariantCulture,
                $"{{\"frame\":{frame},\"action\":\"{action}\",\"value\":[{value.X:R},{value.Y:R}]}}");
        }
        json.Append(']');
        // Setting the script starts it over: every entry up to the current frame is applied again, in order.
        InputSystem.script = InputScript.Parse(json.ToString());
    }
}
