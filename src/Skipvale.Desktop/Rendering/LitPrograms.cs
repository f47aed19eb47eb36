using Raylib_cs;
using RayMaterial = Raylib_cs.Material;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The lit programs for one kind of shadow map: every feature for single draws, and for batches one
/// program per feature set (index 1 with the picture fetch, 2 with point lights; 3 is every feature).
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    public readonly LitShader single;
    public readonly LitShader[] batched;
    public readonly RayMaterial[] batchedMaterials = new RayMaterial[4];

    public LitPrograms(bool packedShadows)
    {
        single = new LitShader(instanced: false, Shaders.LitFragmentFull(packedShadows));
        batched = [.. Enumerable.Range(0, 4).Select(v => new LitShader(instanced: true, SceneRenderer.BatchFragment(v, packedShadows)))];
        for (int i = 0; i < batched.Length; i++)
        {
            batchedMaterials[i] = Raylib.LoadMaterialDefault();
            batchedMaterials[i].Shader = batched[i].shader;
        }
    }

    public bool isValid => single.isValid && Array.TrueForAll(batched, p => p.isValid);

    /// <summary>Hands the frame's light to every program and binds <paramref name="shadowMap"/> for them.</summary>
    public void SetFrame(in FrameLighting lighting, uint shadowMap)
    {
        single.SetFrame(lighting);
        single.BindShadowMap(shadowMap);
        foreach (LitShader program in batched)
        {
            program.SetFrame(lighting);
            program.BindShadowMap(shadowMap);
        }
    }

    public void Dispose()
    {
        single.Dispose();
        foreach (LitShader program in batched) program.Dispose();
    }
}
