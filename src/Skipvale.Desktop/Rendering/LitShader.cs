/*
 * Wraps one compiled lit program and feeds its uniforms. The constructor compiles it and looks up
 * the uniform locations once. Each frame SetFrame uploads the values shared by the draws and
 * BindShadowMap puts the depth picture in place; SetSurface then sets what differs by material,
 * before the draw it applies to. Uniform values belong to a program and last until replaced, so
 * each program in use needs its own calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Skipvale.Desktop.Rendering;

/// <summary>The lit surface program and the locations of its uniforms.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader shader;
    private readonly int m_lightVP, m_shadowMap, m_shadowsOn, m_shadowTexel, m_shadowStrength, m_sunDirection, m_sunColor,
        m_ambientSky, m_ambientGround, m_viewPos, m_fogOn, m_fogColor, m_fogRange, m_fogScale, m_emission, m_surface, m_useTexture, m_pointCount,
        m_pointPosition, m_pointColor;
    /// <summary>
    /// Reused upload buffers, as long as the fragment program's pointPosition and pointColor
    /// arrays; a larger limit has to change in both places and in SetFrame.
    /// </summary>
    private readonly Vector4[] m_pointPositions = new Vector4[4];
    private readonly Vector4[] m_pointColors = new Vector4[4];

    /// <param name="fragment">The fragment program (<see cref="Shaders.LitFragment"/>).</param>
    public LitShader(bool instanced, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(instanced ? Shaders.litVertexInstanced : Shaders.litVertex, fragment);
        // Batch draws find the per-copy matrix attribute in the model-matrix slot of the program.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Shaders.instanceLocation;
        m_lightVP = Location("lightVP");
        m_shadowMap = Location("shadowMap");
        m_shadowsOn = Location("shadowsOn");
        m_shadowTexel = Location("shadowTexel");
        m_shadowStrength = Location("shadowStrength");
        m_sunDirection = Location("sunDirection");
        m_sunColor = Location("sunColor");
        m_ambientSky = Location("ambientSky");
        m_ambientGround = Location("ambientGround");
        m_viewPos = Location("viewPos");
        m_fogOn = Location("fogOn");
        m_fogColor = Location("fogColor");
        m_fogRange = Location("fogRange");
        m_fogScale = Location("fogScale");
        m_emission = Location("emission");
        m_surface = Location("surface");
        m_useTexture = Location("useTexture");
        m_pointCount = Location("pointCount");
        m_pointPosition = Location("pointPosition");
        m_pointColor = Location("pointColor");
    }

    /// <summary>
    /// Raylib hands back its default program when compiling fails, so a nonzero id alone does not
    /// prove success.
    /// </summary>
    public bool isValid => shader.Id > 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Gives -1 for a uniform the program lacks, such as one compiled out of a leaner variant;
    /// setting a value at -1 does nothing.
    /// </summary>
    private int Location(string name) => Raylib.GetShaderLocation(shader, name);

    public void SetFrame(in FrameLighting f)
    {
        Raylib.SetShaderValueMatrix(shader, m_lightVP, f.lightViewProjection);
        Raylib.SetShaderValue(shader, m_shadowsOn, f.shadowsOn ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, m_shadowTexel, f.shadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, m_shadowStrength, f.shadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, m_sunDirection, f.sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_sunColor, f.sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_ambientSky, f.ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_ambientGround, f.ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_viewPos, f.viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_fogOn, f.fogOn ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, m_fogColor, f.fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_fogRange, f.fogRange, ShaderUniformDataType.Vec2);
        // The shader computes (distance - x) * y: a range of 20 to 100 gives (20, 0.0125), so
        // distance 60 is half fogged. The floor of 0.001 keeps the division finite when the end is
        // not beyond the start.
        var fogScale = new Vector2(f.fogRange.X, 1f / MathF.Max(f.fogRange.Y - f.fogRange.X, 0.001f));
        Raylib.SetShaderValue(shader, m_fogScale, fogScale, ShaderUniformDataType.Vec2);
        // The source arrays need at least this many entries; at zero they are not read and may be
        // null.
        int points = Math.Min(4, f.pointCount);
        for (int i = 0; i < points; i++)
        {
            m_pointPositions[i] = f.pointPositions[i];
            m_pointColors[i] = f.pointColors[i];
        }
        Raylib.SetShaderValue(shader, m_pointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            // Pinning keeps the garbage collector from moving the array while native code reads
            // it.
            fixed (Vector4* p = m_pointPositions) Raylib.SetShaderValueV(shader, m_pointPosition, p, ShaderUniformDataType.Vec4, points);
            fixed (Vector4* c = m_pointColors) Raylib.SetShaderValueV(shader, m_pointColor, c, ShaderUniformDataType.Vec4, points);
        }
    }

    /// <summary>Puts the shadow map on texture unit 1 for the lit draws that follow.</summary>
    public void BindShadowMap(uint textureId)
    {
        // A sampler uniform takes the texture unit's number, not the texture's id.
        Raylib.SetShaderValue(shader, m_shadowMap, 1, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(textureId);
        // Later texture binds go to the active unit; left at 1, they would replace the shadow map.
        Rlgl.ActiveTextureSlot(0);
    }

    public static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetSurface(Vector4 emission, Vector4 surface, bool textured)
    {
        Raylib.SetShaderValue(shader, m_useTexture, textured ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, m_emission, emission, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, m_surface, surface, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}

/// <summary>The per-frame light, fog and shadow values handed to the lit program.</summary>
internal struct FrameLighting
{
    public Matrix4x4 lightViewProjection;
    public bool shadowsOn;
    public float shadowTexel;
    /// <summary>
    /// Share of sunlight a full shadow removes: 0.8 leaves 0.2.
    /// </summary>
    public float shadowStrength;
    /// <summary>
    /// Points the way the light travels, at unit length; the shader negates it and uses the dot
    /// product directly as brightness.
    /// </summary>
    public Vector3 sunDirection;
    public Vector3 sunColor;
    public Vector3 ambientSky;
    public Vector3 ambientGround;
    public Vector3 viewPosition;
    public bool fogOn;
    public Vector3 fogColor;
    public Vector2 fogRange;
    public int pointCount;
    /// <summary>
    /// xyz is the position and w the range, which must be above zero because the shader divides by
    /// it. Light falls off as (1 - distance / range) squared: range 10 at distance 5 gives 0.25.
    /// </summary>
    public Vector4[] pointPositions;
    public Vector4[] pointColors;
}
