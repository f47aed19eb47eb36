using System.Numerics;
using Raylib_cs;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The shadows of casters that stand still, drawn once into a map a little larger than the frame's
/// shadow map and copied into it every frame, so that only what moves is drawn each frame. The
/// larger map lies on the same texel grid at the same depth as the frame's, so the copy is exact;
/// it is drawn again when the frame's box leaves it, the sun turns, or a caster drawn into it moves,
/// goes or changes its mesh (such a caster is drawn with the moving ones from then on).
/// </summary>
internal sealed class StillCasterShadows : IDisposable
{
    /// <summary>Texels of slack on each side: how far the frame's box may wander before the still map is drawn again.</summary>
    internal const int marginTexels = 192;
    /// <summary>How far, in units, the box's centre may move towards or away from the sun before the still map is drawn again.</summary>
    private const float k_depthSlack = 8f;

    private readonly record struct Baked(Matrix4x4 placement, Skipvale.Engine.Mesh mesh, int meshVersion);

    private readonly Dictionary<MeshRenderer, Baked> m_baked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> m_movers = new(ReferenceEqualityComparer.Instance);
    private ShadowMap? m_map;
    private bool m_valid;
    private bool m_copyMissing;
    private int m_frameSize;
    private float m_radius;
    private Vector3 m_direction;
    private long m_centreX, m_centreY;
    private float m_depthCentre;
    private long m_offsetX, m_offsetY;

    /// <summary>The map of the still casters (valid after <see cref="Aim"/>).</summary>
    public ShadowMap map => m_map!;

    /// <summary>
    /// Places <paramref name="frame"/>'s box as <see cref="ShadowMap.Aim"/> would (but at the still map's depth) and
    /// says whether the still map must be drawn again first. False when copying between maps is not available here:
    /// the frame's map is then drawn whole, as without this.
    /// </summary>
    public bool Aim(ShadowMap frame, Vector3 focus, Vector3 lightDirection, float radius, List<MeshRenderer> renderers, out bool redraw)
    {
        redraw = false;
        if (m_copyMissing || !DirectGl.available) return false;
        int size = frame.size + 2 * marginTexels;
        if (m_map is null || m_map.size != size || m_map.compare != frame.compare)
        {
            m_map?.Dispose();
            m_map = new ShadowMap(size, frame.compare);
            m_valid = false;
        }
        if (!m_map.isValid) return false;

        Vector3 inLight = ShadowMap.InLight(focus, lightDirection);
        float texel = radius * 2f / frame.size;
        long x = (long)MathF.Floor(inLight.X / texel);
        long y = (long)MathF.Floor(inLight.Y / texel);
        redraw = NeedsRedraw(frame.size, radius, lightDirection, x, y, inLight.Z, renderers);
        if (redraw)
        {
            Rebase(frame.size, radius, lightDirection, x, y, inLight.Z);
            m_map.Place(lightDirection, new Vector3(x * texel, y * texel, m_depthCentre), radius + marginTexels * texel, radius * 3f);
        }
        m_offsetX = x - m_centreX + marginTexels;
        m_offsetY = y - m_centreY + marginTexels;
        frame.Place(lightDirection, new Vector3(x * texel, y * texel, m_depthCentre), radius, radius * 3f);
        return true;
    }

    /// <summary>
    /// Whether the still map must be drawn again for a frame box of <paramref name="frameSize"/> texels and half width
    /// <paramref name="radius"/> whose corner texel is (<paramref name="x"/>, <paramref name="y"/>) in the light's turned frame,
    /// <paramref name="depth"/> along the light; notes the casters seen moving.
    /// </summary>
    internal bool NeedsRedraw(int frameSize, float radius, Vector3 lightDirection, long x, long y, float depth, List<MeshRenderer> renderers) =>
        !m_valid || frameSize != m_frameSize || radius != m_radius || lightDirection != m_direction
        || Math.Abs(x - m_centreX) > marginTexels || Math.Abs(y - m_centreY) > marginTexels
        || MathF.Abs(depth - m_depthCentre) > k_depthSlack || StillCasterChanged(renderers);

    /// <summary>Centres the still map on the frame box given as in <see cref="NeedsRedraw"/> and forgets what was drawn into it.</summary>
    internal void Rebase(int frameSize, float radius, Vector3 lightDirection, long x, long y, float depth)
    {
        m_valid = true;
        m_frameSize = frameSize;
        m_radius = radius;
        m_direction = lightDirection;
        m_centreX = x;
        m_centreY = y;
        m_depthCentre = depth;
        m_baked.Clear();
        m_movers.RemoveWhere(r => !r);
    }

    /// <summary>Whether a caster may go into the still map as it is drawn again: it has not been seen moving.</summary>
    public bool MayBake(MeshRenderer r) => !m_movers.Contains(r);

    /// <summary>Notes that <paramref name="r"/> was drawn into the still map with <paramref name="mesh"/>, where it stands now.</summary>
    public void NoteBaked(MeshRenderer r, Skipvale.Engine.Mesh mesh) => m_baked[r] = new Baked(r.transform.localToWorldMatrix, mesh, mesh.version);

    /// <summary>Whether <paramref name="r"/>'s shadow is in the still map (then it is not drawn with the moving casters).</summary>
    public bool IsBaked(MeshRenderer r) => m_baked.ContainsKey(r);

    /// <summary>Copies the part of the still map under the frame's box into <paramref name="frame"/>: call between its Begin (without clearing) and End.</summary>
    public void CopyInto(ShadowMap frame)
    {
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, colorBit = 0x4000, depthBit = 0x100, nearest = 0x2600;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(readFramebuffer, m_map!.frameBuffer);
        Rlgl.BindFramebuffer(drawFramebuffer, frame.frameBuffer);
        int x0 = (int)m_offsetX, y0 = (int)m_offsetY, n = frame.size;
        try
        {
            DirectGl.glBlitFramebuffer(x0, y0, x0 + n, y0 + n, 0, 0, n, n, frame.compare ? depthBit : colorBit | depthBit, nearest);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the copy the frame's map stays as it was; from the next frame on it is drawn whole again.
            m_copyMissing = true;
            Skipvale.Engine.Debug.LogWarning($"Shadow map: drawing every caster each frame ({e.Message}).");
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.BindFramebuffer(readFramebuffer, frame.frameBuffer);
    }

    /// <summary>Whether a caster drawn into the still map has moved, changed its mesh, stopped casting or gone; a mover is kept out of the map from then on.</summary>
    private bool StillCasterChanged(List<MeshRenderer> renderers)
    {
        int seen = 0;
        bool changed = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!m_baked.TryGetValue(r, out Baked baked)) continue;
            if (!r.castShadows || r.mesh is not { } mesh || PrimitiveMeshes.Coarse(mesh) != baked.mesh)
            {
                changed = true;
                continue;
            }
            if (r.transform.localToWorldMatrix != baked.placement || baked.mesh.version != baked.meshVersion)
            {
                m_movers.Add(r);
                changed = true;
                continue;
            }
            seen++;
        }
        return changed || seen != m_baked.Count;
    }

    public void Dispose() => m_map?.Dispose();
}
