using System.Numerics;
using Raylib_cs;
using Skipvale.Engine;
using EngineCamera = Skipvale.Engine.Camera;
using EngineColor = Skipvale.Engine.Color;
using EngineMaterial = Skipvale.Engine.Material;
using EngineMesh = Skipvale.Engine.Mesh;
using RayMaterial = Raylib_cs.Material;
using RayMesh = Raylib_cs.Mesh;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene: the sun's shadow map, the sky, lit meshes (opaque, then see-through
/// ones far to near), then particles and trails. Meshes and the camera are drawn at their poses
/// between the last two game frames. Reads the engine's registries; changes nothing in them.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int k_shadowMapSize = 1024;
    /// <summary>The shadow map of <see cref="ShadowQuality.Low"/>: a quarter of the texels, softer edges.</summary>
    private const int k_lowShadowMapSize = 512;
    /// <summary>Half the width of the area around the view that gets shadows, in units.</summary>
    private const float k_shadowRadius = 28f;
    /// <summary>Primitives that look smaller than this radius in pixels are drawn with their coarse meshes.</summary>
    private const float k_coarseBelowPixels = 28f;

    private readonly GpuMeshes m_meshes = new();
    /// <summary>Separate copies for the batched draws, which add the per-copy matrix to a mesh's vertex array.</summary>
    private readonly GpuMeshes m_casterMeshes = new();
    private readonly GpuTextures m_textures = new();
    /// <summary>The lit programs for a depth map read by comparison.</summary>
    private readonly LitPrograms m_compared = new(packedShadows: false);
    /// <summary>The lit programs for a shadow map packed into colour, made when first needed (where comparison is not available, or to compare).</summary>
    private LitPrograms? m_packed;
    private bool m_comparisonMissing;
    private int m_pointCount;
    private readonly InstanceBatches<LitKey> m_opaque = new();
    private static readonly EngineMaterial s_defaultMaterial = new(EngineColor.white, "Default");

    /// <summary>What opaque draws are batched by: one mesh with one material and one shadow choice.</summary>
    private readonly record struct LitKey(EngineMesh mesh, EngineMaterial material, bool receiveShadows);
    private readonly Shader m_depth;
    private readonly Shader m_depthOnly;
    private RayMaterial m_depthOnlyMaterial;
    private readonly SkyPainter m_sky = new();
    private readonly EffectPainter m_effects = new();
    private ShadowMap m_shadow;
    private RayMaterial m_litMaterial;
    private RayMaterial m_depthMaterial;
    private readonly List<MeshRenderer> m_transparent = new(64);
    private readonly InstanceBatches<EngineMesh> m_casters = new(ReferenceEqualityComparer.Instance);
    private readonly StillCasterShadows m_still = new();
    private readonly Vector4[] m_pointPositions = new Vector4[4];
    private readonly Vector4[] m_pointColors = new Vector4[4];
    private Vector3 m_sortEye;
    private readonly Comparison<MeshRenderer> m_farToNear;
    private readonly DrawPoses m_poses;

    public SceneRenderer(DrawPoses poses)
    {
        m_poses = poses;
        m_depth = Raylib.LoadShaderFromMemory(Shaders.depthVertex, Shaders.depthFragment);
        m_shadow = NewShadowMap(k_shadowMapSize);
        m_litMaterial = Raylib.LoadMaterialDefault();
        m_depthMaterial = Raylib.LoadMaterialDefault();
        // The batch draw finds the per-copy matrix attribute in the model-matrix slot of the program.
        m_depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Shaders.instanceLocation;
        m_depthMaterial.Shader = m_depth;
        m_depthOnly = Raylib.LoadShaderFromMemory(Shaders.depthVertex, Shaders.depthOnlyFragment);
        m_depthOnly.Locs[(int)ShaderLocationIndex.MatrixModel] = Shaders.instanceLocation;
        m_depthOnlyMaterial = Raylib.LoadMaterialDefault();
        m_depthOnlyMaterial.Shader = m_depthOnly;

        m_farToNear = (a, b) =>
            Vector3.DistanceSquared(b.transform.position, m_sortEye).CompareTo(Vector3.DistanceSquared(a.transform.position, m_sortEye));
        if (!m_compared.isValid) Skipvale.Engine.Debug.LogError("The lit surface shader did not compile; the scene is drawn unlit.");
        if (!m_shadow.isValid) Skipvale.Engine.Debug.LogWarning("The shadow map frame buffer is not supported here; drawing without shadows.");
    }

    /// <summary>The camera the scene is seen through: the main camera, else the first live one.</summary>
    public static EngineCamera? ViewCamera()
    {
        EngineCamera? main = EngineCamera.main;
        if (main is not null) return main;
        List<EngineCamera> cameras = World.current.presentation.cameras;
        return cameras.Count > 0 ? cameras[0] : null;
    }

    /// <summary>Whether batches use the lit programs built with just their features (on by default; off to compare with one full program).</summary>
    internal static bool leanPrograms { get; set; } = true;

    /// <summary>Whether the shadows of still casters are drawn once and copied in each frame (on by default; off to compare with drawing every caster each frame).</summary>
    internal static bool stillShadows { get; set; } = true;

    /// <summary>Whether the shadow map holds depth alone, read with one filtered comparison (on by default; off to compare with the map packed into colour and four taps).</summary>
    internal static bool depthComparison { get; set; } = true;

    /// <summary>Draw calls of the last <see cref="Draw"/>: meshes and batches of copies, the sky, the effects.</summary>
    public int drawCalls { get; private set; }

    public void Draw(int width, int height)
    {
        drawCalls = 0;
        PresentationRegistry registry = World.current.presentation;
        EngineCamera? camera = ViewCamera();
        if (camera is null)
        {
            FrameView.Clear();
            Raylib.ClearBackground(new Raylib_cs.Color(16, 18, 24, 255));
            return;
        }
        m_poses.Pose(camera.transform, out Vector3 eyeEngine, out Quaternion rotation);
        Vector3 forward = GraphicsSpace.ToGraphics(rotation * Vector3.UnitZ);
        Vector3 up = GraphicsSpace.ToGraphics(rotation * Vector3.UnitY);
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, up));
        Vector3 eye = GraphicsSpace.ToGraphics(eyeEngine);
        FrameView.Set(eyeEngine, rotation, camera.fieldOfView, camera.nearClipPlane, width, height);

        Light? sun = RenderSettings.sun;
        Vector3 sunDirection = sun is not null ? GraphicsSpace.ToGraphics(sun.transform.forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        Vector3 sunColor = sun is not null ? Colors.Rgb(sun.color) * sun.intensity : Vector3.Zero;
        bool shadows = sun is not null && sun.shadows != LightShadows.None && GraphicsSettings.shadowQuality != ShadowQuality.Off
                       && ShadowMapOfQuality().isValid && m_compared.isValid;
        LitPrograms programs = m_shadow.compare ? m_compared : m_packed ??= new LitPrograms(packedShadows: true);
        if (shadows) DrawShadowMap(registry, eye, forward, sunDirection);

        EngineColor horizon = RenderSettings.skyHorizonColor;
        Raylib.ClearBackground(Colors.ToRay(camera.clearFlags == CameraClearFlags.SolidColor ? camera.backgroundColor : horizon));

        Begin3D(eye, forward, up, camera, width, height);
        var lighting = new FrameLighting
        {
            lightViewProjection = m_shadow.lightViewProjection,
            shadowsOn = shadows,
            shadowTexel = 1f / m_shadow.size,
            shadowStrength = sun?.shadowStrength ?? 0f,
            sunDirection = sunDirection,
            sunColor = sunColor,
            ambientSky = Colors.Rgb(RenderSettings.ambientLight),
            ambientGround = Colors.Rgb(RenderSettings.ambientLight) * 0.55f + Colors.Rgb(RenderSettings.skyGroundColor) * 0.15f,
            viewPosition = eye,
            fogOn = RenderSettings.fog,
            fogColor = Colors.Rgb(RenderSettings.fogColor),
            fogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance),
            pointPositions = m_pointPositions,
            pointColors = m_pointColors,
        };
        lighting.pointCount = m_pointCount = GatherPointLights(registry.lights);
        // Bound once for the whole pass: binding the map with every draw costs far more on software renderers.
        // The map stays bound when shadows are off (and is not read then): a depth-comparing sampler needs a depth picture.
        programs.SetFrame(lighting, m_shadow.isValid ? m_shadow.depthTexture.Id : GpuTextures.white.Id);

        m_transparent.Clear();
        List<MeshRenderer> renderers = registry.meshRenderers;
        int mask = camera.cullingMask;
        var frustum = new ViewFrustum(camera, eyeEngine, rotation, width, height);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            Bounds bounds = r.bounds;
            if (!frustum.Sees(bounds, out float pixelRadius)) continue;
            EngineMaterial? material = r.sharedMaterial;
            if (material is not null && material.color.a < 0.999f)
            {
                m_transparent.Add(r);
                continue;
            }
            EngineMesh? mesh = r.mesh;
            if (mesh is null) continue;
            if (pixelRadius < k_coarseBelowPixels) mesh = PrimitiveMeshes.Coarse(mesh);
            m_opaque.Add(new LitKey(mesh, material ?? s_defaultMaterial, r.receiveShadows),
                GraphicsSpace.ToGraphics(m_poses.WorldMatrix(r.transform)), bounds.extents.LengthSquared());
        }
        m_opaque.SortBySize();
        DrawOpaqueBatches(programs);
        m_opaque.Clear();
        if (camera.clearFlags == CameraClearFlags.Skybox)
        {
            drawCalls++;
            m_sky.Draw(width, height, right, up, forward, camera.fieldOfView, Colors.Rgb(RenderSettings.skyTopColor),
                Colors.Rgb(horizon), Colors.Rgb(RenderSettings.skyGroundColor), sunDirection, sunColor);
        }
        if (m_transparent.Count > 0)
        {
            m_sortEye = eyeEngine;
            m_transparent.Sort(m_farToNear);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < m_transparent.Count; i++) DrawLit(programs.single, m_transparent[i], m_transparent[i].sharedMaterial, coarse: false);
            Rlgl.EnableDepthMask();
        }
        LitShader.UnbindShadowMap();
        drawCalls += m_effects.Draw(registry, eye, right, up, mask);
        End3D();
    }

    /// <summary>The shadow map of the size the shadow quality asks for, made anew when it changes.</summary>
    private ShadowMap ShadowMapOfQuality()
    {
        int size = GraphicsSettings.shadowQuality == ShadowQuality.Low ? k_lowShadowMapSize : k_shadowMapSize;
        if (m_shadow.size != size || m_shadow.compare != (depthComparison && !m_comparisonMissing))
        {
            m_shadow.Dispose();
            m_shadow = NewShadowMap(size);
        }
        return m_shadow;
    }

    /// <summary>A map of depth alone where that is available (and <see cref="depthComparison"/> asks for it), else one packed into colour.</summary>
    private ShadowMap NewShadowMap(int size)
    {
        if (!depthComparison || m_comparisonMissing) return new ShadowMap(size);
        var map = new ShadowMap(size, compare: true);
        if (map.isValid) return map;
        Skipvale.Engine.Debug.LogWarning("Shadow map: depth comparison is not available here; depth is packed into colour.");
        m_comparisonMissing = true;
        map.Dispose();
        return new ShadowMap(size);
    }

    private void DrawShadowMap(PresentationRegistry registry, Vector3 eye, Vector3 forward, Vector3 sunDirection)
    {
        List<MeshRenderer> renderers = registry.meshRenderers;
        Vector3 focus = eye + forward * (k_shadowRadius * 0.7f);
        if (stillShadows && m_still.Aim(m_shadow, focus, sunDirection, k_shadowRadius, renderers, out bool redraw))
        {
            if (redraw)
            {
                m_casters.Clear();
                for (int i = 0; i < renderers.Count; i++)
                {
                    MeshRenderer r = renderers[i];
                    if (!r.castShadows || !m_still.MayBake(r) || r.mesh is not { } full || !CastsInto(m_still.map, r)) continue;
                    EngineMesh coarse = PrimitiveMeshes.Coarse(full);
                    m_casters.Add(coarse, GraphicsSpace.ToGraphics(r.transform.localToWorldMatrix));
                    m_still.NoteBaked(r, coarse);
                }
                m_still.map.Begin();
                DrawCasters();
                m_still.map.End();
            }
            m_casters.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                MeshRenderer r = renderers[i];
                if (!r.castShadows || m_still.IsBaked(r) || r.mesh is not { } full || !CastsInto(m_shadow, r)) continue;
                m_casters.Add(PrimitiveMeshes.Coarse(full), GraphicsSpace.ToGraphics(m_poses.WorldMatrix(r.transform)));
            }
            m_shadow.Begin(clear: false);
            m_still.CopyInto(m_shadow);
            DrawCasters();
            m_shadow.End();
            return;
        }

        m_shadow.Aim(focus, sunDirection, k_shadowRadius);
        m_casters.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.castShadows || !CastsInto(m_shadow, r)) continue;
            // Soft shadows hide the facets: casters draw with their coarse meshes.
            if (r.mesh is { } full) m_casters.Add(PrimitiveMeshes.Coarse(full), GraphicsSpace.ToGraphics(m_poses.WorldMatrix(r.transform)));
        }
        m_shadow.Begin();
        DrawCasters();
        m_shadow.End();
    }

    private static bool CastsInto(ShadowMap map, MeshRenderer r)
    {
        Bounds b = r.bounds;
        return map.Covers(GraphicsSpace.ToGraphics(b.center), b.extents.Length());
    }

    /// <summary>Draws the gathered casters into the map that has begun.</summary>
    private void DrawCasters()
    {
        for (int i = 0; i < m_casters.count; i++)
        {
            if (!m_casterMeshes.TryGet(m_casters.KeyAt(i), out RayMesh gpu)) continue;
            Span<Matrix4x4> models = m_casters.MatricesAt(i);
            fixed (Matrix4x4* first = models) Raylib.DrawMeshInstanced(gpu, m_shadow.compare ? m_depthOnlyMaterial : m_depthMaterial, first, models.Length);
            drawCalls++;
        }
    }

    private void DrawOpaqueBatches(LitPrograms programs)
    {
        for (int i = 0; i < m_opaque.count; i++)
        {
            LitKey key = m_opaque.KeyAt(i);
            // Batch draws add the per-copy matrix to the vertex array: they use the same copies as the shadow batches.
            if (!m_casterMeshes.TryGet(key.mesh, out RayMesh gpu)) continue;
            EngineMaterial material = key.material;
            int variant = BatchVariant(material.mainTexture is not null, m_pointCount > 0, leanPrograms);
            ref RayMaterial look = ref programs.batchedMaterials[variant];
            look.Maps[0].Color = Colors.ToRay(material.color);
            look.Maps[0].Texture = m_textures.Get(material.mainTexture);
            var surface = new Vector4(key.receiveShadows ? 1f : 0f, material.unlit ? 1f : 0f, material.rimStrength, 0f);
            programs.batched[variant].SetSurface(Colors.Rgba(material.emissionColor), surface, material.mainTexture is not null);
            Span<Matrix4x4> models = m_opaque.MatricesAt(i);
            fixed (Matrix4x4* first = models) Raylib.DrawMeshInstanced(gpu, look, first, models.Length);
            drawCalls++;
        }
    }

    /// <summary>The batch program with just what a draw needs: the picture fetch if it has a picture, the point lights if any shine.</summary>
    internal static int BatchVariant(bool textured, bool pointLights, bool lean) =>
        lean ? (textured ? 1 : 0) | (pointLights ? 2 : 0) : 3;

    internal static string BatchFragment(int variant, bool packedShadows = false) =>
        Shaders.LitFragment(textured: (variant & 1) != 0, pointLights: (variant & 2) != 0, packedShadows);

    private void DrawLit(LitShader program, MeshRenderer r, EngineMaterial? material, bool coarse)
    {
        EngineMesh? mesh = r.mesh;
        if (mesh is not null && coarse) mesh = PrimitiveMeshes.Coarse(mesh);
        if (mesh is null || !m_meshes.TryGet(mesh, out RayMesh gpu)) return;
        EngineColor color = material?.color ?? EngineColor.white;
        m_litMaterial.Maps[0].Color = Colors.ToRay(color);
        m_litMaterial.Maps[0].Texture = m_textures.Get(material?.mainTexture);
        Vector4 emission = material is null ? Vector4.Zero : Colors.Rgba(material.emissionColor);
        var surface = new Vector4(r.receiveShadows ? 1f : 0f, material is { unlit: true } ? 1f : 0f, material?.rimStrength ?? 0.25f, 0f);
        program.SetSurface(emission, surface, material?.mainTexture is not null);
        m_litMaterial.Shader = program.shader;
        Raylib.DrawMesh(gpu, m_litMaterial, GraphicsSpace.ToGraphics(m_poses.WorldMatrix(r.transform)));
        drawCalls++;
    }

    private int GatherPointLights(List<Light> lights)
    {
        int n = 0;
        for (int i = 0; i < lights.Count && n < m_pointPositions.Length; i++)
        {
            Light light = lights[i];
            if (light.type != LightType.Point) continue;
            Vector3 p = GraphicsSpace.ToGraphics(light.transform.position);
            m_pointPositions[n] = new Vector4(p, MathF.Max(0.01f, light.range));
            m_pointColors[n] = new Vector4(Colors.Rgb(light.color) * light.intensity, 1f);
            n++;
        }
        return n;
    }

    private static void Begin3D(Vector3 eye, Vector3 forward, Vector3 up, EngineCamera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = (double)width / Math.Max(1, height);
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(camera.fieldOfView * Math.PI / 180.0, aspect,
            Math.Max(0.01f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.1f, camera.farClipPlane)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        m_meshes.Dispose();
        m_casterMeshes.Dispose();
        m_textures.Dispose();
        m_effects.Dispose();
        m_sky.Dispose();
        m_shadow.Dispose();
        m_still.Dispose();
        m_compared.Dispose();
        m_packed?.Dispose();
        Raylib.UnloadShader(m_depthOnly);
        Raylib.UnloadShader(m_depth);
    }
}
