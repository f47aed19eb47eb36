namespace Skipvale.Engine;

/// <summary>How a screen-space canvas on the same object maps its units to screen pixels.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        /// <summary>One canvas unit is <see cref="scaleFactor"/> pixels.</summary>
        ConstantPixelSize,

        /// <summary>The layout is made for <see cref="referenceResolution"/> and scaled to the screen.</summary>
        ScaleWithScreenSize,
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the screen's width, 1 with its height, between them a geometric blend.</summary>
    public float matchWidthOrHeight = 0.5f;

    public float scaleFactor = 1f;

    public float ComputeScaleFactor()
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = referenceResolution.X > 0f ? referenceResolution.X : 1f;
        float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1f;
        float w = MathF.Max(1, Screen.width);
        float h = MathF.Max(1, Screen.height);
        float logW = MathF.Log2(w / rw);
        float logH = MathF.Log2(h / rh);
        return MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(matchWidthOrHeight));
    }
}
