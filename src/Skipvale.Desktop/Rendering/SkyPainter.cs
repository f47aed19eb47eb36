/*
 * Paints the sky as one rectangle whose pixels a shader colours from the camera's axes, its lens
 * and the sky and sun colours. The constructor compiles the shader and looks up its uniforms once;
 * each Draw then sends every value again before drawing. The window's graphics context must exist
 * from construction until Dispose, which frees the shader.
 */
using System.Numerics;
using Raylib_cs;

namespace Skipvale.Desktop.Rendering;

/// <summary>Fills the screen with the sky gradient (and a soft sun) seen through the camera.</summary>
internal sealed class SkyPainter : IDisposable
{
    private readonly Shader m_shader;
    private readonly int m_resolution, m_right, m_up, m_forward, m_lens, m_top, m_horizon, m_ground, m_sunDirection, m_sunColor;

    public SkyPainter()
    {
        m_shader = Raylib.LoadShaderFromMemory(Shaders.skyVertex, Shaders.skyFragment);
        // Uniforms are found by name, so these strings must match the shader's source; a name that
        // is not found gives -1, and values sent to it are ignored without an error.
        m_resolution = Raylib.GetShaderLocation(m_shader, "resolution");
        m_right = Raylib.GetShaderLocation(m_shader, "camRight");
        m_up = Raylib.GetShaderLocation(m_shader, "camUp");
        m_forward = Raylib.GetShaderLocation(m_shader, "camForward");
        m_lens = Raylib.GetShaderLocation(m_shader, "lens");
        m_top = Raylib.GetShaderLocation(m_shader, "skyTop");
        m_horizon = Raylib.GetShaderLocation(m_shader, "skyHorizon");
        m_ground = Raylib.GetShaderLocation(m_shader, "skyGround");
        m_sunDirection = Raylib.GetShaderLocation(m_shader, "sunDirection");
        m_sunColor = Raylib.GetShaderLocation(m_shader, "sunColor");
    }

    /// <summary>Directions are in graphics space; <paramref name="sunDirection"/> is the way the light travels.</summary>
    public void Draw(int width, int height, Vector3 right, Vector3 up, Vector3 forward, float fieldOfView,
        Vector3 top, Vector3 horizon, Vector3 ground, Vector3 sunDirection, Vector3 sunColor)
    {
        // The field of view is the full vertical angle in degrees, halved here into a slope: 60
        // gives tan 30°, about 0.577.
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        Raylib.SetShaderValue(m_shader, m_resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_shader, m_right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_shader, m_up, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_shader, m_forward, forward, ShaderUniformDataType.Vec3);
        // The sideways slope is the vertical one times the aspect ratio: 60 degrees at 1600 by 900
        // sends about (1.026, 0.577). A height of 0 counts as 1 to avoid dividing by zero.
        Raylib.SetShaderValue(m_shader, m_lens, new Vector2(tanHalf * width / Math.Max(1, height), tanHalf), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(m_shader, m_top, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_shader, m_horizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_shader, m_ground, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_shader, m_sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_shader, m_sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(m_shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(m_shader);
}
