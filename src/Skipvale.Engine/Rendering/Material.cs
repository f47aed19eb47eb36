namespace Skipvale.Engine;

/// <summary>
/// How a surface looks: a base colour, an optional picture multiplied with it, and a light it gives
/// off itself. A data asset, so scenes can share one from <c>content/materials/</c>.
/// </summary>
public sealed class Material : DataAsset
{
    public const string colorProperty = "_Color";
    public const string emissionColorProperty = "_EmissionColor";
    public const string mainTextureProperty = "_MainTex";

    public Color color = Color.white;
    public Color emissionColor = Color.black;
    public Texture2D? mainTexture;

    /// <summary>How strongly the edges facing away from the viewer brighten, 0 for none.</summary>
    public float rimStrength = 0.25f;

    /// <summary>Drawn with its colour only, ignoring lights and shadows.</summary>
    public bool unlit;

    public Material() => name = "Material";

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        mainTexture = source.mainTexture;
        rimStrength = source.rimStrength;
        unlit = source.unlit;
    }

    public Material(Color color, string name = "Material")
    {
        this.name = name;
        this.color = color;
    }

    public bool HasProperty(string property) =>
        property is colorProperty or emissionColorProperty or mainTextureProperty;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case colorProperty: color = value; break;
            case emissionColorProperty: emissionColor = value; break;
            default: Debug.LogWarning($"Material '{name}' has no colour property '{property}'."); break;
        }
    }

    public Color GetColor(string property)
    {
        switch (property)
        {
            case colorProperty: return color;
            case emissionColorProperty: return emissionColor;
            default:
                Debug.LogWarning($"Material '{name}' has no colour property '{property}'.");
                return Color.black;
        }
    }

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property == mainTextureProperty) mainTexture = texture;
        else Debug.LogWarning($"Material '{name}' has no texture property '{property}'.");
    }

    public Texture2D? GetTexture(string property) => property == mainTextureProperty ? mainTexture : null;
}
