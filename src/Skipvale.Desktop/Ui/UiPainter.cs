using System.Numerics;
using Raylib_cs;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;
using Color = Raylib_cs.Color;
using Rect = Skipvale.Engine.Rect;
using Transform = Skipvale.Engine.Transform;

namespace Skipvale.Desktop.Ui;

/// <summary>
/// Draws the interface canvases of the loaded scenes over the 3D view: world-space panels first,
/// placed where their canvas sits in the world and facing the camera, then the screen-space
/// canvases in sorting order. Call between the 3D pass and the end of the frame's drawing.
/// </summary>
internal static class UiPainter
{
    private static readonly UiDrawList s_list = new();
    private static readonly Vector2[] s_fan = new Vector2[UiShapes.maxFanPoints];

    public static void Draw()
    {
        s_list.Build();
        bool scissor = false;
        Rect currentClip = default;
        List<UiDrawCommand> commands = s_list.commands;
        List<UiDrawBatch> batches = s_list.batches;
        for (int b = 0; b < batches.Count; b++)
        {
            UiDrawBatch batch = batches[b];
            Vector2 offset = Vector2.Zero;
            float scale = 1f;
            if (batch.worldSpace && !TryPlaceWorldCanvas(batch.canvas, out offset, out scale)) continue;
            for (int i = batch.first; i < batch.first + batch.count; i++)
            {
                UiDrawCommand cmd = commands[i];
                Rect rect = Map(cmd.rect, offset, scale);
                if (cmd.clipped)
                {
                    Rect clip = Map(cmd.clip, offset, scale);
                    if (!scissor || clip != currentClip)
                    {
                        if (scissor) Raylib.EndScissorMode();
                        int x0 = (int)MathF.Floor(clip.x);
                        int y0 = (int)MathF.Floor(clip.y);
                        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(clip.xMax) - x0, (int)MathF.Ceiling(clip.yMax) - y0);
                        scissor = true;
                        currentClip = clip;
                    }
                }
                else if (scissor)
                {
                    Raylib.EndScissorMode();
                    scissor = false;
                }
                DrawCommand(cmd, rect, scale);
            }
        }
        if (scissor) Raylib.EndScissorMode();
        UiTextures.EndFrame();
    }

    private static void DrawCommand(in UiDrawCommand cmd, Rect rect, float scale)
    {
        Color color = ToRaylib(cmd.color);
        switch (cmd.kind)
        {
            case UiDrawKind.Text:
                UiTextDrawer.Draw(cmd.text!, rect, cmd.fontSize * scale, color);
                break;
            case UiDrawKind.Radial:
                bool textured = UiTextures.TryGet(cmd.texture!, out Raylib_cs.Texture2D radialTexture);
                UiShapes.DrawRadial(rect, cmd.fill, cmd.fillOrigin, cmd.clockwise, textured ? radialTexture : null, cmd.uv, color, s_fan);
                break;
            default:
                if (cmd.texture is not null && UiTextures.TryGet(cmd.texture, out Raylib_cs.Texture2D texture))
                {
                    var source = new Rectangle(cmd.uv.x * texture.Width, cmd.uv.y * texture.Height, cmd.uv.width * texture.Width,
                        cmd.uv.height * texture.Height);
                    Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0f, color);
                }
                else
                {
                    Raylib.DrawRectangleRec(ToRaylib(rect), color);
                }
                break;
        }
    }

    /// <summary>
    /// Where a world-space canvas lands on the screen: its pivot's screen point and the pixels per
    /// canvas unit there (the larger of its projected width and height axes, so a panel seen at a
    /// slant keeps a readable size). False when it is behind the camera or too small to see.
    /// </summary>
    private static bool TryPlaceWorldCanvas(Canvas canvas, out Vector2 centre, out float pixelsPerUnit)
    {
        pixelsPerUnit = 0f;
        centre = Vector2.Zero;
        Transform t = canvas.transform;
        Vector3 origin = t.position;
        if (!FrameView.hasCamera || !FrameView.WorldToScreen(origin, out centre)) return false;
        float best = 0f;
        if (FrameView.WorldToScreen(t.TransformPoint(new Vector3(0f, 1f, 0f)), out Vector2 up)) best = Vector2.Distance(up, centre);
        if (FrameView.WorldToScreen(t.TransformPoint(new Vector3(1f, 0f, 0f)), out Vector2 right))
            best = MathF.Max(best, Vector2.Distance(right, centre));
        pixelsPerUnit = best;
        return best > 1e-3f;
    }

    private static Rect Map(Rect r, Vector2 offset, float scale) =>
        scale == 1f && offset == Vector2.Zero ? r : new Rect(offset.X + r.x * scale, offset.Y + r.y * scale, r.width * scale, r.height * scale);

    private static Rectangle ToRaylib(Rect r) => new(r.x, r.y, r.width, r.height);

    internal static Color ToRaylib(Engine.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
