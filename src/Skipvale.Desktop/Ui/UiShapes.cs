using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Skipvale.Engine.Rect;

namespace Skipvale.Desktop.Ui;

/// <summary>Shapes beyond rectangles: the pie of a radially filled image.</summary>
internal static class UiShapes
{
    public const int maxFanPoints = 66;
    private const int k_segmentsPerTurn = 64;
    // Textured drawing goes through quads: starting a batch of another primitive resets its texture.
    private const int RL_QUADS = 7;

    /// <summary>
    /// Draws <paramref name="fill"/> of a turn of the rectangle, starting at the bottom (origin 0),
    /// right (1), top (2) or left (3) of its centre; the pie's edge follows the rectangle's border.
    /// </summary>
    public static void DrawRadial(Rect rect, float fill, int origin, bool clockwise, Raylib_cs.Texture2D? texture, Rect uv, Color color,
        Vector2[] points)
    {
        int segments = Math.Max(1, (int)MathF.Ceiling(fill * k_segmentsPerTurn));
        Vector2 centre = rect.center;
        // Angles on the screen, y down: 0 points right, a quarter turn points down.
        float start = origin switch
        {
            0 => MathF.PI * 0.5f,
            1 => 0f,
            2 => -MathF.PI * 0.5f,
            _ => MathF.PI,
        };
        // Clockwise as seen on the screen is increasing angle when y points down.
        float sweep = fill * MathF.Tau * (clockwise ? 1f : -1f);
        points[0] = centre;
        for (int i = 0; i <= segments; i++)
        {
            float a = start + sweep * i / segments;
            points[i + 1] = OnBorder(rect, centre, a);
        }
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i <= segments; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[i + 1];
            // Keep each triangle counter-clockwise in the library's winding so none is culled.
            if (Cross(a - centre, b - centre) > 0f) (a, b) = (b, a);
            Vertex(centre, rect, uv);
            Vertex(a, rect, uv);
            Vertex(b, rect, uv);
            Vertex(b, rect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rect rect, Rect uv)
    {
        float u = uv.x + (p.X - rect.x) / rect.width * uv.width;
        float v = uv.y + (p.Y - rect.y) / rect.height * uv.height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 OnBorder(Rect rect, Vector2 centre, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = rect.width * 0.5f;
        float hy = rect.height * 0.5f;
        float kx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ky = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return centre + dir * MathF.Min(kx, ky);
    }
}
