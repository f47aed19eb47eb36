using System.Numerics;
using Raylib_cs;

namespace Skipvale.Desktop.Rendering;

/// <summary>A depth picture of the scene seen from the sun, and the light's view and projection it was drawn with.</summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private readonly RenderTexture2D m_target;
    private float m_radius;

    /// <param name="compare">
    /// A map of depth alone, read with the card's filtered depth comparison (one lookup softens the edge); otherwise depth
    /// is packed into a colour picture and compared by hand.
    /// </param>
    public ShadowMap(int size, bool compare = false)
    {
        this.size = size;
        this.compare = compare;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        const int wrapS = 0x2802, wrapT = 0x2803, clampToEdge = 0x812F;
        if (compare)
        {
            uint depthTexture = Rlgl.LoadTextureDepth(size, size, false);
            bool ready = DepthBufferFormat.UseComparison(depthTexture, size);
            Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            isValid = ready && Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            var map = new Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            m_target = new RenderTexture2D { Id = fbo, Texture = map, Depth = map };
            return;
        }
        // Depth goes into an ordinary colour picture, spread over its red, green and blue bytes (with a
        // depth buffer for the test): software renderers clear, write and sample these far faster than
        // depth or float pictures.
        uint color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(size, size, true);
        DepthBufferFormat.UseFast(depth, size);
        // Taps past the edge must not wrap round to the far side of the map.
        Rlgl.TextureParameters(color, wrapS, clampToEdge);
        Rlgl.TextureParameters(color, wrapT, clampToEdge);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        isValid = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        m_target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Whether the map holds depth alone, for the filtered comparison (see the constructor).</summary>
    public bool compare { get; }

    public int size { get; }

    public bool isValid { get; }

    /// <summary>The map: the light-space depth of the nearest caster, packed into red, green and blue.</summary>
    public Texture2D depthTexture => m_target.Texture;

    /// <summary>Light view then projection, in the card's column form.</summary>
    public Matrix4x4 lightViewProjection { get; private set; }

    public Matrix4x4 view { get; private set; }

    public Matrix4x4 projection { get; private set; }

    /// <summary>Chooses the light's view: a box of <paramref name="radius"/> around <paramref name="focus"/> (graphics space), snapped to whole shadow texels so edges do not crawl.</summary>
    public void Aim(Vector3 focus, Vector3 lightDirection, float radius)
    {
        Vector3 inLight = InLight(focus, lightDirection);
        float texel = radius * 2f / size;
        Place(lightDirection, new Vector3(MathF.Floor(inLight.X / texel) * texel, MathF.Floor(inLight.Y / texel) * texel, inLight.Z), radius, radius * 3f);
    }

    /// <summary>Where <paramref name="point"/> (graphics space) lies in the light's turned frame, before any box is placed.</summary>
    public static Vector3 InLight(Vector3 point, Vector3 lightDirection)
    {
        Matrix4x4 rotationOnly = LightRotation(lightDirection, out _);
        return Vector3.Transform(point, Matrix4x4.Transpose(rotationOnly));
    }

    /// <summary>
    /// Sets the light's view to a box of half width <paramref name="halfWidth"/> centred on <paramref name="centreInLight"/>
    /// (a point of the light's turned frame, see <see cref="InLight"/>), reaching <paramref name="depth"/> towards and away from the light.
    /// </summary>
    public void Place(Vector3 lightDirection, Vector3 centreInLight, float halfWidth, float depth)
    {
        Vector3 dir = Vector3.Normalize(lightDirection);
        Matrix4x4 rotationOnly = LightRotation(dir, out Vector3 up);
        Matrix4x4.Invert(Matrix4x4.Transpose(rotationOnly), out Matrix4x4 back);
        Vector3 snapped = Vector3.Transform(centreInLight, back);
        Vector3 eye = snapped - dir * depth;
        view = Raymath.MatrixLookAt(eye, snapped, up);
        projection = Raymath.MatrixOrtho(-halfWidth, halfWidth, -halfWidth, halfWidth, 0.1, depth * 2f);
        m_radius = halfWidth;
        lightViewProjection = Raymath.MatrixMultiply(view, projection);
    }

    private static Matrix4x4 LightRotation(Vector3 lightDirection, out Vector3 up)
    {
        Vector3 dir = Vector3.Normalize(lightDirection);
        up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Raymath.MatrixLookAt(Vector3.Zero, dir, up);
    }

    /// <summary>The frame buffer the map is drawn into.</summary>
    public uint frameBuffer => m_target.Id;

    /// <summary>Starts drawing casters into the map, emptied first unless <paramref name="clear"/> is false (when its texels were copied in).</summary>
    public void Begin(bool clear = true)
    {
        Raylib.BeginTextureMode(m_target);
        if (clear)
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        // Only the faces turned away from the light are drawn: closed shapes cast the same shadow with
        // less self-shadowing, and open ground facing the sun is skipped (it shades nothing above it).
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Whether a sphere (graphics space) lies within the light's box, so it can cast into the map.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        Matrix4x4 v = view;
        // The view is in column form: row i of the matrix gives light-space coordinate i.
        float x = v.M11 * centre.X + v.M12 * centre.Y + v.M13 * centre.Z + v.M14;
        float y = v.M21 * centre.X + v.M22 * centre.Y + v.M23 * centre.Z + v.M24;
        return MathF.Abs(x) <= m_radius + radius && MathF.Abs(y) <= m_radius + radius;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        // Unloading the frame buffer also deletes its depth attachment, which is the map itself when it holds depth alone.
        Rlgl.UnloadFramebuffer(m_target.Id);
        if (!compare) Rlgl.UnloadTexture(m_target.Texture.Id);

    }
}
