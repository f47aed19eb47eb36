/*
 * Draws the registered trails and then the particle systems through the graphics library's
 * immediate batch, as blended geometry over what is already on screen. Draw sets the shared render
 * state, hands each visible effect to DrawTrail or DrawParticles, and puts the state back.
 * Positions are converted from engine space here, whereas the eye and the camera axes arrive
 * already converted. The constructor uploads the one disc texture the particles share, so it needs
 * an open window, and Dispose releases it.
 */
using System.Numerics;
using Raylib_cs;
using Skipvale.Engine;
using EngineColor = Skipvale.Engine.Color;

namespace Skipvale.Desktop.Rendering;

/// <summary>Draws particles as camera-facing soft discs and trails as ribbons, after the solid scene.</summary>
internal sealed class EffectPainter : IDisposable
{
    private readonly Raylib_cs.Texture2D m_disc;

    public EffectPainter()
    {
        // White throughout, with alpha falling to zero at the rim, so the vertex colour alone
        // tints the disc.
        Raylib_cs.Image image = Raylib.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        m_disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(m_disc, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Call inside the 3D pass; <paramref name="right"/>, <paramref name="up"/> and <paramref name="eye"/>
    /// are in graphics space. Returns the draw calls made: the effects go out in one batch.
    /// </summary>
    public int Draw(PresentationRegistry registry, Vector3 eye, Vector3 right, Vector3 up, int cullingMask)
    {
        // Vertices wait in a batch but state changes act at once, so what was queued earlier must
        // go out before depth writes and culling are turned off. The same flush after the effects
        // sends them before the state is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        List<TrailRenderer> trails = registry.trails;
        for (int i = 0; i < trails.Count; i++)
            if ((cullingMask & (1 << trails[i].gameObject.layer)) != 0) DrawTrail(trails[i], eye);
        List<Skipvale.Engine.ParticleSystem> systems = registry.particleSystems;
        for (int i = 0; i < systems.Count; i++)
            if ((cullingMask & (1 << systems[i].gameObject.layer)) != 0) DrawParticles(systems[i], right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return trails.Count + systems.Count > 0 ? 1 : 0;
    }

    private void DrawParticles(Skipvale.Engine.ParticleSystem system, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = system.particles;
        if (particles.Length == 0) return;
        Rlgl.SetTexture(m_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            EngineColor c = system.ColorOf(p);
            float half = system.SizeOf(p) * 0.5f;
            Vector3 centre = GraphicsSpace.ToGraphics(p.position);
            Vector3 r = right * half, u = up * half;
            // Asked before the quad's first vertex: a batch too full for four more is sent now, so
            // no quad is split between two.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            Rlgl.Normal3f(0f, 0f, 1f);
            Corner(centre - r - u, 0f, 1f);
            Corner(centre + r - u, 1f, 1f);
            Corner(centre + r + u, 1f, 0f);
            Corner(centre - r + u, 0f, 0f);
        }
        Rlgl.End();
        // Back to the default texture, or later untextured shapes would be drawn with the disc.
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float s, float t)
    {
        // The texture coordinate is current state that the next vertex picks up, so it has to be
        // set first.
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int count = trail.positionCount;
        if (count == 0) return;
        Vector3 head = trail.transform.position;
        EngineColor tint = trail.sharedMaterial is { } m ? m.color : EngineColor.white;
        Rlgl.Begin(DrawMode.Triangles);
        // From the object's current position (fraction 0) back through the recorded points to the oldest.
        Vector3 previous = GraphicsSpace.ToGraphics(head);
        float previousFraction = 0f;
        for (int i = count - 1; i >= 0; i--)
        {
            Vector3 point = GraphicsSpace.ToGraphics(trail.GetPosition(i));
            // Points closer than 0.0001 units give no usable direction. Skipping leaves previous
            // where it was, so the next point joins on without a gap.
            if (Vector3.DistanceSquared(point, previous) < 1e-8f) continue;
            float fraction = trail.AgeFraction(i);
            Vector3 along = point - previous;
            // Perpendicular to both the segment and the line to the eye, which turns the ribbon's
            // flat side to the camera. It shrinks to nothing when the segment points straight at
            // the eye, and such a segment is skipped too.
            Vector3 side = Vector3.Cross(along, eye - previous);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            Vector3 a0 = previous + side * (trail.WidthAt(previousFraction) * 0.5f);
            Vector3 a1 = previous - side * (trail.WidthAt(previousFraction) * 0.5f);
            Vector3 b0 = point + side * (trail.WidthAt(fraction) * 0.5f);
            Vector3 b1 = point - side * (trail.WidthAt(fraction) * 0.5f);
            EngineColor ca = trail.ColorAt(previousFraction) * tint, cb = trail.ColorAt(fraction) * tint;
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(a0, ca);
            Vertex(a1, ca);
            Vertex(b1, cb);
            Vertex(a0, ca);
            Vertex(b1, cb);
            Vertex(b0, cb);
            previous = point;
            previousFraction = fraction;
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 becomes 128, and a bright 1.2 becomes 306 and is held at
    /// 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => Raylib.UnloadTexture(m_disc);
}
