using System.Numerics;

namespace Skipvale.Engine;

internal enum UiDrawKind
{
    /// <summary>A rectangle of colour, or of a texture when one is set.</summary>
    Quad,

    /// <summary>A pie of a filled image: <see cref="UiDrawCommand.fill"/> of a turn from <see cref="UiDrawCommand.fillOrigin"/>.</summary>
    Radial,
    Text,
}

/// <summary>
/// One thing to draw. Rectangles are in the units of its batch, y down: screen pixels for a
/// screen-space canvas, canvas units about the canvas pivot for a world-space one.
/// </summary>
internal struct UiDrawCommand
{
    public UiDrawKind kind;
    public Rect rect;
    public Color color;
    public Texture2D? texture;

    /// <summary>The part of the texture, 0..1, from its top-left.</summary>
    public Rect uv;
    public float fill;
    public int fillOrigin;
    public bool clockwise;
    public Text? text;

    /// <summary>Text height in batch units.</summary>
    public float fontSize;
    public bool clipped;
    public Rect clip;
}

/// <summary>The commands of one canvas, drawn in order.</summary>
internal struct UiDrawBatch
{
    public Canvas canvas;
    public bool worldSpace;
    public int first;
    public int count;
}

/// <summary>
/// What the interface looks like this frame, as a list of drawing commands per canvas: world-space
/// canvases first (in sorting order, the farthest from the main camera
/// first), then screen-space ones in ascending sorting order, each in drawing order with
/// canvas-group opacity, control tints and mask clipping applied. The front draws it as it stands.
/// </summary>
internal sealed class UiDrawList
{
    public readonly List<UiDrawCommand> commands = new(256);
    public readonly List<UiDrawBatch> batches = new(8);
    private readonly List<Canvas> m_canvases = new(8);
    private readonly List<Canvas> m_world = new(8);

    public void Build()
    {
        commands.Clear();
        batches.Clear();
        Canvas.ForceUpdateCanvases();
        UiTree.RootCanvases(m_canvases);
        m_world.Clear();
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].renderMode == RenderMode.WorldSpace) m_world.Add(m_canvases[i]);
        SortFarFirst(m_world);
        for (int i = 0; i < m_world.Count; i++) Collect(m_world[i], true);
        for (int i = 0; i < m_canvases.Count; i++)
            if (m_canvases[i].renderMode != RenderMode.WorldSpace) Collect(m_canvases[i], false);
        m_canvases.Clear();
        m_world.Clear();
    }

    private void Collect(Canvas canvas, bool world)
    {
        var collector = new Collector { list = commands, canvas = canvas, worldSpace = world, scaleFactor = canvas.scaleFactor };
        int first = commands.Count;
        UiTree.Walk(canvas, ref collector);
        if (commands.Count > first)
            batches.Add(new UiDrawBatch { canvas = canvas, worldSpace = world, first = first, count = commands.Count - first });
    }

    /// <summary>Within one sorting order, world-space panels farther from the main camera come first, so nearer ones cover them.</summary>
    private static void SortFarFirst(List<Canvas> list)
    {
        Camera? camera = Camera.main;
        if (camera is null) return;
        Vector3 eye = camera.transform.position;
        for (int i = 1; i < list.Count; i++)
        {
            Canvas c = list[i];
            float d = Vector3.DistanceSquared(c.transform.position, eye);
            int j = i - 1;
            while (j >= 0 && list[j].sortingOrder == c.sortingOrder && Vector3.DistanceSquared(list[j].transform.position, eye) < d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private struct Collector : IUiVisitor
    {
        public List<UiDrawCommand> list;
        public Canvas canvas;
        public bool worldSpace;
        public float scaleFactor;

        public bool Visit(GameObject go, in UiBox box, in GroupState group, bool clipped, Rect clip, int order)
        {
            if (group.alpha <= 0f) return false;
            List<Component> components = go.m_components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.isActiveAndEnabled) continue;
                if (HidesOwnGraphic(go)) continue;
                Emit(g, box, group.alpha, clipped, clip);
            }
            return true;
        }

        private static bool HidesOwnGraphic(GameObject go)
        {
            Mask? mask = go.GetComponent<Mask>();
            return mask is not null && mask.enabled && !mask.showMaskGraphic;
        }

        private readonly Rect ToBatch(Rect canvasRect)
        {
            if (!worldSpace) return UiLayout.CanvasRectToScreen(canvas, canvasRect);
            // About the pivot, y down.
            return new Rect(canvasRect.xMin, -canvasRect.yMax, canvasRect.width, canvasRect.height);
        }

        private void Emit(Graphic g, in UiBox box, float alpha, bool clipped, Rect clip)
        {
            Color color = g.drawColor;
            color.a *= alpha;
            if (color.a <= 0f) return;
            Rect rect = ToBatch(box.CanvasRect());
            if (rect.width <= 0f || rect.height <= 0f) return;
            Rect clipRect = clipped ? ToBatch(clip) : default;
            if (clipped && !clipRect.Overlaps(rect)) return;
            var cmd = new UiDrawCommand
            {
                kind = UiDrawKind.Quad,
                rect = rect,
                color = color,
                uv = new Rect(0f, 0f, 1f, 1f),
                fill = 1f,
                clipped = clipped,
                clip = clipRect,
            };
            switch (g)
            {
                case Text text:
                    if (text.chars.IsEmpty || text.fontSize <= 0) return;
                    cmd.kind = UiDrawKind.Text;
                    cmd.text = text;
                    cmd.fontSize = text.fontSize * MathF.Abs(box.scale.Y) * (worldSpace ? 1f : scaleFactor);
                    break;
                case RawImage raw:
                    cmd.texture = raw.texture;
                    Rect uv = raw.uvRect;
                    cmd.uv = new Rect(uv.x, 1f - uv.y - uv.height, uv.width, uv.height);
                    break;
                case Image image:
                    if (!ShapeImage(image, ref cmd)) return;
                    break;
            }
            list.Add(cmd);
        }

        private static bool ShapeImage(Image image, ref UiDrawCommand cmd)
        {
            Texture2D? texture = image.sprite;
            cmd.texture = texture;
            if (image.preserveAspect && texture is not null && texture.width > 0 && texture.height > 0)
                cmd.rect = FitAspect(cmd.rect, texture.width / (float)texture.height);
            if (image.type != Image.Type.Filled) return true;
            float amount = Mathf.Clamp01(image.fillAmount);
            if (amount <= 0f) return false;
            Rect r = cmd.rect;
            Rect uv = cmd.uv;
            switch (image.fillMethod)
            {
                case Image.FillMethod.Horizontal:
                    float w = r.width * amount;
                    if (image.fillOrigin == 1)
                    {
                        cmd.rect = new Rect(r.xMax - w, r.y, w, r.height);
                        cmd.uv = new Rect(1f - amount, uv.y, amount, uv.height);
                    }
                    else
                    {
                        cmd.rect = new Rect(r.x, r.y, w, r.height);
                        cmd.uv = new Rect(0f, uv.y, amount, uv.height);
                    }
                    break;
                case Image.FillMethod.Vertical:
                    float h = r.height * amount;
                    // Rectangles are y down: filling from the bottom keeps the lower part.
                    if (image.fillOrigin == 1)
                    {
                        cmd.rect = new Rect(r.x, r.y, r.width, h);
                        cmd.uv = new Rect(uv.x, 0f, uv.width, amount);
                    }
                    else
                    {
                        cmd.rect = new Rect(r.x, r.yMax - h, r.width, h);
                        cmd.uv = new Rect(uv.x, 1f - amount, uv.width, amount);
                    }
                    break;
                default:
                    if (amount < 1f)
                    {
                        cmd.kind = UiDrawKind.Radial;
                        cmd.fill = amount;
                        cmd.fillOrigin = image.fillOrigin & 3;
                        cmd.clockwise = image.fillClockwise;
                    }
                    break;
            }
            return true;
        }

        private static Rect FitAspect(Rect r, float aspect)
        {
            float w = r.width;
            float h = r.height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            Vector2 c = r.center;
            return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }
}
