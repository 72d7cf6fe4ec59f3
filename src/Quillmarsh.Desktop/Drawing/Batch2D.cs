using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// Everything flat on screen goes through here: anti-aliased convex shapes and strokes (a one-pixel
/// fringe that fades to nothing, as vector UIs do, so no shape needs a texture), soft shadows (the same
/// fringe, just wide), textured quads for the glyphs. Vertices are in screen pixels, colours
/// premultiplied. Nothing is allocated per frame: the buffers grow once and stay.
/// <para>
/// Building and drawing are apart: between <see cref="Begin"/> and <see cref="End"/> the batch only fills a
/// <see cref="Frame"/> (its vertices and the list of draws with their texture and scissor), touching no
/// graphics state, so a frame can be built on another thread while the one before is handed to the card;
/// <see cref="Submit"/> then draws a built frame's draws in order on the thread that owns the device.
/// </para>
/// </summary>
public sealed class Batch2D : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 65532;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly Texture2D white;
    // The font atlases made here carry a block of white texels in their corner, so shapes drawn between
    // runs of text sample the atlas already bound instead of breaking the batch for a texture of their own.
    public const int AtlasSize = 2048;
    public const int WhiteBlock = 4;
    private readonly List<Texture2D> whiteAtlases = new(4);
    // the middle of the white block: the linear filter there reads only white texels, in the 1 x 1 white
    // texture as much as in an atlas
    private static readonly Vector2 WhiteUv = new(WhiteBlock * 0.5f / AtlasSize, WhiteBlock * 0.5f / AtlasSize);
    /// <summary>One frame of the interface as built: every vertex and index, and the draws that share them out.</summary>
    public sealed class Frame
    {
        // room for a busy battle's interface from the first frame
        internal VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[32768];
        internal short[] Indices = new short[65536];
        internal DrawItem[] Draws = new DrawItem[32];
        internal int DrawCount, Width, Height;
        internal bool ScissorLeftOn;

        /// <summary>How many draws the frame holds so far: a mark to submit the frame in parts around the board.</summary>
        public int DrawsBuilt => DrawCount;
    }

    internal struct DrawItem
    {
        public Texture2D Texture;
        public bool Scissor;
        public Rectangle ScissorRect;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
    }

    private Frame frame = new();
    // the frame's arrays, held here too so the hot paths index them directly
    private VertexPositionColorTexture[] vertices;
    private short[] indices;
    // where the draw being filled starts in them, and how much it holds (its indices count from its own start)
    private int vertexBase, indexBase;
    private int vertexCount, indexCount;
    private Texture2D? texture;
    private readonly Vector2[] path = new Vector2[1024];
    private readonly Vector2[] normals = new Vector2[1024];
    private int pathCount;
    private Rectangle scissor;
    private bool scissorOn;
    private readonly RasterizerState scissorState = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState plainState = new() { CullMode = CullMode.None };
    private bool begun;
    private int targetWidth, targetHeight;

    // a uniform scale and a shift applied to everything drawn (pressed buttons sink and shrink with their children)
    private float tScale = 1f;
    private Vector2 tOffset;
    // synthetic italics: glyph quads lean by this much per pixel above the pivot line
    private float skew;
    private float skewPivotY;

    public int DrawCalls { get; private set; }

    public Batch2D(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Color.White });
        vertices = frame.Vertices;
        indices = frame.Indices;
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>A transparent font atlas with the white block in its top left corner (give the font that corner as used).</summary>
    public Texture2D CreateFontAtlas()
    {
        var atlas = new Texture2D(device, AtlasSize, AtlasSize, false, SurfaceFormat.Color);
        atlas.SetData(new Color[AtlasSize * AtlasSize]);
        var block = new Color[WhiteBlock * WhiteBlock];
        Array.Fill(block, Color.White);
        atlas.SetData(0, new Rectangle(0, 0, WhiteBlock, WhiteBlock), block, 0, block.Length);
        whiteAtlases.Add(atlas);
        return atlas;
    }

    // shapes keep whatever texture is bound when it has white in it, and only otherwise bind one that has
    private void ReserveShape(int v, int i)
    {
        var tex = texture;
        if (tex == null || (tex != white && !whiteAtlases.Contains(tex))) tex = whiteAtlases.Count > 0 ? whiteAtlases[0] : white;
        Reserve(tex, v, i);
    }

    /// <summary>Starts building a frame into <paramref name="into"/> (emptied first).</summary>
    public void Begin(Frame into, int width, int height)
    {
        frame = into;
        frame.DrawCount = 0;
        frame.Width = width;
        frame.Height = height;
        frame.ScissorLeftOn = false;
        vertices = frame.Vertices;
        indices = frame.Indices;
        vertexBase = indexBase = vertexCount = indexCount = 0;
        targetWidth = width;
        targetHeight = height;
        scissorOn = false;
        tScale = 1f;
        tOffset = Vector2.Zero;
        skew = 0;
        begun = true;
    }

    public void End()
    {
        Flush();
        begun = false;
        frame.ScissorLeftOn = scissorOn;
    }

    // ---- state -------------------------------------------------------------------------------

    public (float Scale, Vector2 Offset) Transform
    {
        get => (tScale, tOffset);
        set { tScale = value.Scale; tOffset = value.Offset; }
    }

    /// <summary>Shrinks or grows what follows about a screen point and shifts it, on top of the current transform.</summary>
    public void PushScaleAbout(Vector2 centre, float scale, Vector2 shift)
    {
        // p' = ((p - c) * k + c + d) then the outer transform
        var c = centre;
        var innerOffset = c - c * scale + shift;
        tOffset = innerOffset * tScale + tOffset;
        tScale *= scale;
    }

    public Vector2 Apply(Vector2 p) => p * tScale + tOffset;

    public void SetItalic(bool on, float pivotY)
    {
        skew = on ? 0.2f : 0f;
        skewPivotY = pivotY;
    }

    /// <summary>Limits drawing to a screen rectangle (already transformed), or lifts the limit with null.</summary>
    public void SetScissor(Rectangle? rect)
    {
        if (rect == null)
        {
            if (!scissorOn) return;
            Flush();
            scissorOn = false;
            return;
        }
        var r = Rectangle.Intersect(rect.Value, new Rectangle(0, 0, targetWidth, targetHeight));
        if (scissorOn && r == scissor) return;
        Flush();
        scissorOn = true;
        scissor = r;
    }

    public Rectangle? CurrentScissor => scissorOn ? scissor : null;

    // ---- primitive output --------------------------------------------------------------------

    // Whether a box (drawing units, before the transform) lies wholly outside what can be drawn to (the
    // scissor, else the target), with two pixels to spare for the fringes. Such a shape is never built:
    // a scrolled list or a panel's off-screen rows cost nothing and change no pixel.
    private bool Unseen(float x0, float y0, float x1, float y1)
    {
        float sx0 = x0 * tScale + tOffset.X, sx1 = x1 * tScale + tOffset.X;
        float sy0 = y0 * tScale + tOffset.Y, sy1 = y1 * tScale + tOffset.Y;
        if (sx0 > sx1) (sx0, sx1) = (sx1, sx0);
        if (sy0 > sy1) (sy0, sy1) = (sy1, sy0);
        float cx0 = 0, cy0 = 0, cx1 = targetWidth, cy1 = targetHeight;
        if (scissorOn) { cx0 = scissor.Left; cy0 = scissor.Top; cx1 = scissor.Right; cy1 = scissor.Bottom; }
        const float spare = 2f;
        return sx1 < cx0 - spare || sx0 > cx1 + spare || sy1 < cy0 - spare || sy0 > cy1 + spare;
    }

    // the same for the current path, grown by a margin in drawing units
    private bool PathUnseen(float margin)
    {
        PathBounds(out float x0, out float y0, out float x1, out float y1);
        return Unseen(x0 - margin, y0 - margin, x1 + margin, y1 + margin);
    }

    // the box around the current path's points
    private void PathBounds(out float x0, out float y0, out float x1, out float y1)
    {
        x0 = float.MaxValue; y0 = float.MaxValue; x1 = float.MinValue; y1 = float.MinValue;
        for (int i = 0; i < pathCount; i++)
        {
            var p = path[i];
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
    }

    private void Reserve(Texture2D tex, int v, int i)
    {
        if (!begun) throw new InvalidOperationException("Batch2D.Begin was not called");
        if (texture != tex)
        {
            Flush();
            texture = tex;
        }
        if (vertexCount + v > MaxVertices) Flush();
        int needV = vertexBase + vertexCount + v, needI = indexBase + indexCount + i;
        if (needV > vertices.Length)
        {
            Array.Resize(ref frame.Vertices, Math.Max(vertices.Length * 2, needV));
            vertices = frame.Vertices;
        }
        if (needI > indices.Length)
        {
            Array.Resize(ref frame.Indices, Math.Max(indices.Length * 2, needI));
            indices = frame.Indices;
        }
    }

    private void Vertex(Vector2 p, Color c, Vector2 uv)
    {
        ref var v = ref vertices[vertexBase + vertexCount++];
        v.Position.X = p.X * tScale + tOffset.X;
        v.Position.Y = p.Y * tScale + tOffset.Y;
        v.Position.Z = 0;
        v.Color = c;
        v.TextureCoordinate = uv;
    }

    private void Tri(int a, int b, int c)
    {
        int k = indexBase + indexCount;
        indices[k] = (short)a;
        indices[k + 1] = (short)b;
        indices[k + 2] = (short)c;
        indexCount += 3;
    }

    /// <summary>Closes the draw being filled: what follows goes into a draw of its own.</summary>
    public void Flush()
    {
        if (indexCount == 0 || texture == null)
        {
            vertexCount = indexCount = 0;
            return;
        }
        DropEmptyTriangles();
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        if (frame.DrawCount == frame.Draws.Length) Array.Resize(ref frame.Draws, frame.Draws.Length * 2);
        frame.Draws[frame.DrawCount++] = new DrawItem
        {
            Texture = texture, Scissor = scissorOn, ScissorRect = scissor,
            VertexStart = vertexBase, VertexCount = vertexCount, IndexStart = indexBase, IndexCount = indexCount,
        };
        vertexBase += vertexCount;
        indexBase += indexCount;
        vertexCount = indexCount = 0;
    }

    // The rasteriser lights exactly the pixels whose centres a triangle covers, so a triangle with no pixel
    // centre inside it changes nothing on screen, yet the software driver still sets it up on the drawing
    // thread. The fringes of small arcs and rounded corners are full of such slivers (about a quarter of a
    // busy interface's triangles), so they are left out here, on the building side. A triangle is kept if
    // any pixel centre lies inside it or within a sixty-fourth of a pixel of it: far more than the driver's
    // rounding of the same corners (it snaps them to a 256th of a pixel), so nothing that could light a
    // pixel is dropped. The interface is drawn in screen pixels with the viewport on the whole target, and
    // into targets of one sample a pixel (a multisampled target would light pixels by other points).
    private const float CoverMargin = 1f / 64f;

    private void DropEmptyTriangles()
    {
        var v = vertices;
        var idx = indices;
        int vb = vertexBase, start = indexBase, end = indexBase + indexCount, w = start;
        for (int t = start; t < end; t += 3)
        {
            short a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (!MayLight(in v[vb + (ushort)a].Position, in v[vb + (ushort)b].Position, in v[vb + (ushort)c].Position)) continue;
            idx[w] = a;
            idx[w + 1] = b;
            idx[w + 2] = c;
            w += 3;
        }
        indexCount = w - start;
    }

    /// <summary>Whether a triangle in screen pixels may light a pixel: some pixel centre lies inside it or within the margin.</summary>
    public static bool MayLight(in Vector3 p0, in Vector3 p1, in Vector3 p2)
    {
        const float e = CoverMargin;
        float x0 = MathF.Min(p0.X, MathF.Min(p1.X, p2.X)) - e, x1 = MathF.Max(p0.X, MathF.Max(p1.X, p2.X)) + e;
        float y0 = MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)) - e, y1 = MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) + e;
        if (!(x1 - x0 < 4f && y1 - y0 < 4f)) return true; // not small (or not a number): kept without a closer look
        // the pixel centres k + 0.5 in the grown box
        int kx0 = (int)MathF.Ceiling(x0 - 0.5f), kx1 = (int)MathF.Floor(x1 - 0.5f);
        int ky0 = (int)MathF.Ceiling(y0 - 0.5f), ky1 = (int)MathF.Floor(y1 - 0.5f);
        if (kx1 < kx0 || ky1 < ky0) return false;
        // more than a few centres in the box: kept, a closer look would seldom pay
        if ((kx1 - kx0 + 1) * (ky1 - ky0 + 1) > 4) return true;
        double ax = p0.X, ay = p0.Y, bx = p1.X, by = p1.Y, cx = p2.X, cy = p2.Y;
        double ex0 = bx - ax, ey0 = by - ay, ex1 = cx - bx, ey1 = cy - by, ex2 = ax - cx, ey2 = ay - cy;
        double l0 = ex0 * ex0 + ey0 * ey0, l1 = ex1 * ex1 + ey1 * ey1, l2 = ex2 * ex2 + ey2 * ey2;
        double area = ex0 * (cy - ay) - (cx - ax) * ey0;
        // a triangle (nearly) without area: kept whenever a centre is in the grown box, as its rounding may open it up
        if (area * area <= 1e-6 * Math.Max(l0, Math.Max(l1, l2)) || l0 == 0 || l1 == 0 || l2 == 0) return true;
        if (area < 0)
        {
            // the other winding: the edges turned round, so inside is on the same side for all three
            ex0 = -ex0; ey0 = -ey0; ex1 = -ex1; ey1 = -ey1; ex2 = -ex2; ey2 = -ey2;
        }
        double m0 = e * e * l0, m1 = e * e * l1, m2 = e * e * l2;
        for (int ky = ky0; ky <= ky1; ky++)
        {
            double y = ky + 0.5;
            for (int kx = kx0; kx <= kx1; kx++)
            {
                double x = kx + 0.5;
                // each edge's cross product with the centre: at least zero inside, and a centre outside
                // counts while its distance (cross over length) is within the margin
                double d0 = ex0 * (y - ay) - ey0 * (x - ax);
                double d1 = ex1 * (y - by) - ey1 * (x - bx);
                double d2 = ex2 * (y - cy) - ey2 * (x - cx);
                if ((d0 >= 0 || d0 * d0 <= m0) && (d1 >= 0 || d1 * d1 <= m1) && (d2 >= 0 || d2 * d2 <= m2)) return true;
            }
        }
        return false;
    }

    // ---- drawing a built frame -----------------------------------------------------------------

    /// <summary>Sets up the device for a built frame's draws (on the device's thread).</summary>
    public void SubmitBegin(Frame f)
    {
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, f.Width, f.Height, 0, 0, 1);
        DrawCalls = 0;
        FrameCapture.BeginFrame(f.Width, f.Height);
    }

    /// <summary>Draws a built frame's draws [from, to), in order, with the state each was built under.</summary>
    public void Submit(Frame f, int from, int to)
    {
        var v = f.Vertices;
        var idx = f.Indices;
        for (int d = from; d < to; d++)
        {
            ref var it = ref f.Draws[d];
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = it.Scissor ? scissorState : plainState;
            if (it.Scissor) device.ScissorRectangle = it.ScissorRect;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            // The font library rasterises new glyphs into its atlas with SetData, which binds the atlas behind
            // the device's back; clearing the slot makes the effect bind our texture again instead of trusting
            // a stale cache (shapes queued before a new glyph came out invisible).
            device.Textures[0] = null;
            effect.Texture = it.Texture;
            FrameCapture.Ui(v, it.VertexStart, it.VertexCount, idx, it.IndexStart, it.IndexCount);
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, v, it.VertexStart, it.VertexCount, idx, it.IndexStart, it.IndexCount / 3);
            }
            DrawCalls++;
        }
    }


    /// <summary>After the last part of a frame: a scissor left on at its end no longer limits what comes next.</summary>
    public void SubmitEnd(Frame f)
    {
        if (f.ScissorLeftOn) device.ScissorRectangle = new Rectangle(0, 0, f.Width, f.Height);
    }

    // ---- the font renderer -------------------------------------------------------------------

    /// <summary>
    /// Glyph quads as the font handed them over, kept so that a text drawn again with the same font, place
    /// and colour is handed over again without the font walking its glyphs, kerning and atlas once more.
    /// The quads go through the batch as they did the first time, so the same vertices come out.
    /// </summary>
    public sealed class QuadRecord
    {
        internal Texture2D[] Textures = new Texture2D[32];
        internal VertexPositionColorTexture[] Corners = new VertexPositionColorTexture[128];
        public int Count { get; internal set; }

        public void Clear() => Count = 0;

        internal void Add(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
        {
            if (Count == Textures.Length)
            {
                Array.Resize(ref Textures, Count * 2);
                Array.Resize(ref Corners, Count * 8);
            }
            Textures[Count] = tex;
            int k = Count * 4;
            Corners[k] = a;
            Corners[k + 1] = b;
            Corners[k + 2] = c;
            Corners[k + 3] = d;
            Count++;
        }
    }

    private QuadRecord? recording;

    /// <summary>Keeps the glyph quads that follow in <paramref name="into"/> (as well as drawing them), until called with null.</summary>
    public void Record(QuadRecord? into) => recording = into;

    /// <summary>Draws kept quads [from, to) again, as <see cref="DrawQuad"/> did when they were kept.</summary>
    public void Replay(QuadRecord r, int from, int to)
    {
        var t = r.Textures;
        var c = r.Corners;
        for (int q = from; q < to; q++)
        {
            int k = q * 4;
            DrawQuad(t[q], ref c[k], ref c[k + 1], ref c[k + 2], ref c[k + 3]);
        }
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (!begun) throw new InvalidOperationException("Batch2D.Begin was not called");
        recording?.Add(tex, in topLeft, in topRight, in bottomLeft, in bottomRight);
        // italics lean the quad by at most its height times the skew
        float lean = MathF.Abs(bottomLeft.Position.Y - topLeft.Position.Y) * skew + MathF.Abs(skewPivotY - topLeft.Position.Y) * skew;
        if (Unseen(MathF.Min(topLeft.Position.X, bottomLeft.Position.X) - lean, MathF.Min(topLeft.Position.Y, topRight.Position.Y),
                MathF.Max(topRight.Position.X, bottomRight.Position.X) + lean, MathF.Max(bottomLeft.Position.Y, bottomRight.Position.Y))) return;
        Reserve(tex, 4, 6);
        int b = vertexCount;
        Glyph(ref topLeft);
        Glyph(ref topRight);
        Glyph(ref bottomLeft);
        Glyph(ref bottomRight);
        Tri(b, b + 1, b + 2);
        Tri(b + 1, b + 3, b + 2);
    }

    private void Glyph(ref VertexPositionColorTexture g)
    {
        var p = new Vector2(g.Position.X + (skewPivotY - g.Position.Y) * skew, g.Position.Y);
        Vertex(p, g.Color, g.TextureCoordinate);
    }

    // ---- solid shapes ------------------------------------------------------------------------

    /// <summary>Premultiplies a straight-alpha colour.</summary>
    public static Color Pm(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new Color(Math.Clamp(r, 0f, 1f) * a, Math.Clamp(g, 0f, 1f) * a, Math.Clamp(b, 0f, 1f) * a, a);
    }

    public static Color Pm(Platform.Rgba c, float alpha = 1f) => Pm(c.R, c.G, c.B, c.A * alpha);

    /// <summary>Screen pixels per drawing unit right now: the fringe must stay one real pixel under a transform.</summary>
    private float PixelFringe(float px) => px / MathF.Max(tScale, 1e-4f);

    public void Rect(float x, float y, float w, float h, Color c)
    {
        if (c.A == 0 || w <= 0 || h <= 0 || Unseen(x, y, x + w, y + h)) return;
        ReserveShape(4, 6);
        int b = vertexCount;
        Vertex(new Vector2(x, y), c, WhiteUv);
        Vertex(new Vector2(x + w, y), c, WhiteUv);
        Vertex(new Vector2(x, y + h), c, WhiteUv);
        Vertex(new Vector2(x + w, y + h), c, WhiteUv);
        Tri(b, b + 1, b + 2);
        Tri(b + 1, b + 3, b + 2);
    }

    /// <summary>A rectangle whose colour runs from top to bottom.</summary>
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        if (Unseen(x, y, x + w, y + h)) return;
        ReserveShape(4, 6);
        int b = vertexCount;
        Vertex(new Vector2(x, y), top, WhiteUv);
        Vertex(new Vector2(x + w, y), top, WhiteUv);
        Vertex(new Vector2(x, y + h), bottom, WhiteUv);
        Vertex(new Vector2(x + w, y + h), bottom, WhiteUv);
        Tri(b, b + 1, b + 2);
        Tri(b + 1, b + 3, b + 2);
    }

    // path building: points go clockwise on screen (y down), which the fringe maths expects
    public void PathClear() => pathCount = 0;

    public void PathAdd(Vector2 p)
    {
        if (pathCount >= path.Length) return;
        if (pathCount > 0 && Vector2.DistanceSquared(path[pathCount - 1], p) < 1e-6f) return;
        path[pathCount++] = p;
    }

    public void PathAdd(float x, float y) => PathAdd(new Vector2(x, y));

    public int PathCount => pathCount;

    /// <summary>Adds an arc about a centre from angle a0 to a1 (radians, screen orientation: 0 = right, π/2 = down).</summary>
    public void PathArc(Vector2 centre, float radius, float a0, float a1, int segments)
    {
        segments = Math.Max(1, segments);
        for (int i = 0; i <= segments; i++)
        {
            float a = a0 + (a1 - a0) * i / segments;
            PathAdd(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    public static int ArcSegments(float radiusPx, float sweep)
    {
        int n = (int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPx, 0.5f)) * 2.2f * sweep / (MathF.PI / 2f));
        return Math.Clamp(n, 2, 48);
    }

    public void PathRoundedRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2f));
        if (r < 0.5f)
        {
            PathAdd(x, y); PathAdd(x + w, y); PathAdd(x + w, y + h); PathAdd(x, y + h);
            return;
        }
        int n = ArcSegments(r * tScale, MathF.PI / 2f);
        const float H = MathF.PI / 2f;
        PathArc(new Vector2(x + w - r, y + r), r, -H, 0, n);
        PathArc(new Vector2(x + w - r, y + h - r), r, 0, H, n);
        PathArc(new Vector2(x + r, y + h - r), r, H, 2 * H, n);
        PathArc(new Vector2(x + r, y + r), r, 2 * H, 3 * H, n);
    }

    public void PathCircle(Vector2 c, float r)
    {
        int n = ArcSegments(r * tScale, MathF.PI * 2f);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            PathAdd(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private void ComputeNormals(bool closed)
    {
        int n = pathCount;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = path[(i - 1 + n) % n], cur = path[i], next = path[(i + 1) % n];
            if (!closed && i == 0) prev = cur - (next - cur);
            if (!closed && i == n - 1) next = cur + (cur - prev);
            var d0 = SafeNormal(cur - prev);
            var d1 = SafeNormal(next - cur);
            // outward normals for a clockwise path on a y-down screen are (dy, -dx)
            var n0 = new Vector2(d0.Y, -d0.X);
            var n1 = new Vector2(d1.Y, -d1.X);
            var m = n0 + n1;
            float len2 = m.LengthSquared();
            if (len2 < 1e-6f) { normals[i] = n0; continue; }
            m /= MathF.Sqrt(len2);
            float cos = Vector2.Dot(m, n0);
            // miter length 1/cos, limited so sharp corners do not spike
            normals[i] = m / MathF.Max(cos, 0.35f);
        }
    }

    private static Vector2 SafeNormal(Vector2 v)
    {
        float l = v.Length();
        return l < 1e-6f ? Vector2.UnitX : v / l;
    }

    /// <summary>Fills the current (convex, clockwise) path with a fringe of the given width fading outwards.</summary>
    public void PathFill(Color c, float fringe = 1f) => PathFillCore(c, fringe, null);

    /// <summary>Fills a path that every point of which can be seen from <paramref name="centre"/> (stars, gears, hearts).</summary>
    public void PathFillAround(Vector2 centre, Color c) => PathFillCore(c, 1f, centre);

    private void PathFillCore(Color c, float fringe, Vector2? centre)
    {
        int n = pathCount;
        if (n < 3 || c.A == 0) return;
        float f = PixelFringe(fringe);
        if (PathUnseen(f * 1.5f)) return; // the fringe, mitred at a sharp corner
        if (!IsClockwise()) ReversePath();
        ComputeNormals(closed: true);
        ReserveShape(n * 2 + 1, n * 3 + n * 6);
        int b = vertexCount;
        var clear = Color.Transparent;
        for (int i = 0; i < n; i++)
        {
            Vertex(path[i] - normals[i] * (f * 0.5f), c, WhiteUv);
            Vertex(path[i] + normals[i] * (f * 0.5f), clear, WhiteUv);
        }
        if (centre is { } ctr)
        {
            int m = vertexCount;
            Vertex(ctr, c, WhiteUv);
            for (int i = 0; i < n; i++) Tri(m, b + i * 2, b + ((i + 1) % n) * 2);
        }
        else
        {
            for (int i = 1; i < n - 1; i++) Tri(b, b + i * 2, b + (i + 1) * 2);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int ii = b + i * 2, jj = b + j * 2;
            Tri(ii, ii + 1, jj + 1);
            Tri(ii, jj + 1, jj);
        }
    }

    /// <summary>Strokes the current path with a line of the given width (drawing units), anti-aliased on both sides.</summary>
    public void PathStroke(Color c, float width, bool closed)
    {
        int n = pathCount;
        if (n < 2 || c.A == 0 || width <= 0) return;
        // a sharp corner's mitre may reach a few widths out
        if (PathUnseen(width * 4f + PixelFringe(1f))) return;
        if (closed && n >= 3 && !IsClockwise()) ReversePath();
        ComputeNormals(closed);
        float f = PixelFringe(1f);
        float half = width / 2f;
        // very thin lines fade instead of vanishing between pixels
        if (width * tScale < 1f)
        {
            c *= width * tScale;
            half = 0.5f / tScale;
        }
        float inner = MathF.Max(half - f * 0.5f, 0f), outer = half + f * 0.5f;
        ReserveShape(n * 4, n * 18);
        int b = vertexCount;
        var clear = Color.Transparent;
        for (int i = 0; i < n; i++)
        {
            Vertex(path[i] + normals[i] * outer, clear, WhiteUv);
            Vertex(path[i] + normals[i] * inner, c, WhiteUv);
            Vertex(path[i] - normals[i] * inner, c, WhiteUv);
            Vertex(path[i] - normals[i] * outer, clear, WhiteUv);
        }
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            int a = b + i * 4, d = b + j * 4;
            for (int k = 0; k < 3; k++)
            {
                Tri(a + k, a + k + 1, d + k + 1);
                Tri(a + k, d + k + 1, d + k);
            }
        }
    }

    private bool IsClockwise()
    {
        float area = 0;
        for (int i = 0; i < pathCount; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % pathCount];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area > 0; // y points down, so a positive shoelace sum turns clockwise on screen
    }

    private void ReversePath() => Array.Reverse(path, 0, pathCount);

    // ---- convenience shapes ------------------------------------------------------------------

    public void FillRoundedRect(float x, float y, float w, float h, float r, Color c)
    {
        if (w <= 0 || h <= 0 || c.A == 0 || Unseen(x, y, x + w, y + h)) return;
        var key = new ShapeKey(ShapeKind.FillRounded, x, y, w, h, r, 0f, tScale);
        if (!KeptGeometry.On || !shapes.TryGetValue(key, out var e))
        {
            PathClear();
            PathRoundedRect(x, y, w, h, r);
            e = KeepFill(in key, 1f);
        }
        EmitFill(in e, c);
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float width, Color c)
    {
        if (w <= 0 || h <= 0 || c.A == 0 || Unseen(x - width, y - width, x + w + width, y + h + width)) return;
        var key = new ShapeKey(ShapeKind.StrokeRounded, x, y, w, h, r, width, tScale);
        if (!KeptGeometry.On || !shapes.TryGetValue(key, out var e))
        {
            float hw = width / 2f;
            PathClear();
            PathRoundedRect(x + hw, y + hw, w - width, h - width, MathF.Max(0, r - hw));
            e = KeepStroke(in key, width);
        }
        EmitStroke(in e, c, width);
    }

    /// <summary>A soft shadow: the shape shrunk by half the blur, with a fringe as wide as the blur.</summary>
    public void SoftRoundedRect(float x, float y, float w, float h, float r, float blur, Color c)
    {
        if (w <= 0 || h <= 0 || c.A == 0 || Unseen(x - blur, y - blur, x + w + blur, y + h + blur)) return;
        var key = new ShapeKey(ShapeKind.SoftRounded, x, y, w, h, r, blur, tScale);
        if (!KeptGeometry.On || !shapes.TryGetValue(key, out var e))
        {
            float hb = blur / 2f;
            PathClear();
            PathRoundedRect(x + hb, y + hb, MathF.Max(1, w - blur), MathF.Max(1, h - blur), MathF.Max(0, r - hb));
            e = KeepFill(in key, blur * tScale + 1f);
        }
        EmitFill(in e, c);
    }

    public void FillCircle(Vector2 centre, float r, Color c)
    {
        if (r <= 0 || c.A == 0 || Unseen(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r)) return;
        var key = new ShapeKey(ShapeKind.FillCircle, centre.X, centre.Y, r, 0f, 0f, 0f, tScale);
        if (!KeptGeometry.On || !shapes.TryGetValue(key, out var e))
        {
            PathClear();
            PathCircle(centre, r);
            e = KeepFill(in key, 1f);
        }
        EmitFill(in e, c);
    }

    public void StrokeCircle(Vector2 centre, float r, float width, Color c)
    {
        if (r <= 0 || c.A == 0 || Unseen(centre.X - r - width, centre.Y - r - width, centre.X + r + width, centre.Y + r + width)) return;
        var key = new ShapeKey(ShapeKind.StrokeCircle, centre.X, centre.Y, r, width, 0f, 0f, tScale);
        if (!KeptGeometry.On || !shapes.TryGetValue(key, out var e))
        {
            PathClear();
            PathCircle(centre, r);
            e = KeepStroke(in key, width);
        }
        EmitStroke(in e, c, width);
    }

    // ---- kept shapes -------------------------------------------------------------------------
    // Most of the interface stands still, so its rounded boxes and circles come out of the same numbers
    // every frame: the fringed outline of each (the points the path, its normals and the fringe give, in
    // drawing units before the transform) is kept by what it was made from, and a box drawn again only
    // hands those points to the batch, with the colour and the transform of the moment. The points are the
    // very ones worked out the first time, so the vertices are the same. When the store fills up it is
    // emptied at once and filled again by what is drawn next.

    private enum ShapeKind { FillRounded, StrokeRounded, SoftRounded, FillCircle, StrokeCircle }

    private readonly struct ShapeKey : IEquatable<ShapeKey>
    {
        private readonly int kind, a, b, c, d, e, f, scale;

        public ShapeKey(ShapeKind kind, float a, float b, float c, float d, float e, float f, float scale)
        {
            // bit for bit: a sign of zero or a NaN is a different shape, as it may make different points
            this.kind = (int)kind;
            this.a = BitConverter.SingleToInt32Bits(a);
            this.b = BitConverter.SingleToInt32Bits(b);
            this.c = BitConverter.SingleToInt32Bits(c);
            this.d = BitConverter.SingleToInt32Bits(d);
            this.e = BitConverter.SingleToInt32Bits(e);
            this.f = BitConverter.SingleToInt32Bits(f);
            this.scale = BitConverter.SingleToInt32Bits(scale);
        }

        public bool Equals(ShapeKey o) => kind == o.kind && a == o.a && b == o.b && c == o.c && d == o.d && e == o.e && f == o.f && scale == o.scale;
        public override bool Equals(object? obj) => obj is ShapeKey o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(kind, a, b, c, d, e, f, scale);
    }

    private struct ShapeEntry
    {
        public int Start, N;
        // the path's bounds and the margin its fringe (or stroke) may reach beyond them
        public float X0, Y0, X1, Y1, Margin;
    }

    private const int MaxShapes = 4096;
    private readonly Dictionary<ShapeKey, ShapeEntry> shapes = new(MaxShapes);
    private Vector2[] shapePoints = new Vector2[1 << 16];
    private int shapePointsUsed;

    public int KeptShapes => shapes.Count;

    private ShapeEntry StartKept(int pointsEach, float margin)
    {
        int n = pathCount;
        var e = new ShapeEntry { N = n, Margin = margin };
        PathBounds(out e.X0, out e.Y0, out e.X1, out e.Y1);
        int need = n * pointsEach;
        if (shapes.Count >= MaxShapes || shapePointsUsed + need > shapePoints.Length)
        {
            shapes.Clear();
            shapePointsUsed = 0;
            if (need > shapePoints.Length) Array.Resize(ref shapePoints, need);
        }
        e.Start = shapePointsUsed;
        shapePointsUsed += need;
        return e;
    }

    /// <summary>Works out and keeps the fill of the current path, as <see cref="PathFill"/> would draw it.</summary>
    private ShapeEntry KeepFill(in ShapeKey key, float fringe)
    {
        float f = PixelFringe(fringe);
        var e = StartKept(2, f * 1.5f); // the fringe, mitred at a sharp corner
        int n = pathCount;
        if (n >= 3)
        {
            if (!IsClockwise()) ReversePath();
            ComputeNormals(closed: true);
            var pts = shapePoints;
            int k = e.Start;
            for (int i = 0; i < n; i++)
            {
                pts[k++] = path[i] - normals[i] * (f * 0.5f);
                pts[k++] = path[i] + normals[i] * (f * 0.5f);
            }
        }
        shapes[key] = e;
        return e;
    }

    private void EmitFill(in ShapeEntry e, Color c)
    {
        int n = e.N;
        if (n < 3 || c.A == 0) return;
        if (Unseen(e.X0 - e.Margin, e.Y0 - e.Margin, e.X1 + e.Margin, e.Y1 + e.Margin)) return;
        ReserveShape(n * 2 + 1, n * 3 + n * 6);
        int b = vertexCount;
        var clear = Color.Transparent;
        var pts = shapePoints;
        int k = e.Start;
        for (int i = 0; i < n; i++)
        {
            Vertex(pts[k++], c, WhiteUv);
            Vertex(pts[k++], clear, WhiteUv);
        }
        for (int i = 1; i < n - 1; i++) Tri(b, b + i * 2, b + (i + 1) * 2);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int ii = b + i * 2, jj = b + j * 2;
            Tri(ii, ii + 1, jj + 1);
            Tri(ii, jj + 1, jj);
        }
    }

    /// <summary>Works out and keeps a closed stroke of the current path, as <see cref="PathStroke"/> would draw it.</summary>
    private ShapeEntry KeepStroke(in ShapeKey key, float width)
    {
        // a sharp corner's mitre may reach a few widths out
        var e = StartKept(4, width * 4f + PixelFringe(1f));
        int n = pathCount;
        if (n >= 2 && width > 0)
        {
            if (n >= 3 && !IsClockwise()) ReversePath();
            ComputeNormals(closed: true);
            float f = PixelFringe(1f);
            float half = width / 2f;
            if (width * tScale < 1f) half = 0.5f / tScale;
            float inner = MathF.Max(half - f * 0.5f, 0f), outer = half + f * 0.5f;
            var pts = shapePoints;
            int k = e.Start;
            for (int i = 0; i < n; i++)
            {
                pts[k++] = path[i] + normals[i] * outer;
                pts[k++] = path[i] + normals[i] * inner;
                pts[k++] = path[i] - normals[i] * inner;
                pts[k++] = path[i] - normals[i] * outer;
            }
        }
        shapes[key] = e;
        return e;
    }

    private void EmitStroke(in ShapeEntry e, Color c, float width)
    {
        int n = e.N;
        if (n < 2 || c.A == 0 || width <= 0) return;
        if (Unseen(e.X0 - e.Margin, e.Y0 - e.Margin, e.X1 + e.Margin, e.Y1 + e.Margin)) return;
        // very thin lines fade instead of vanishing between pixels
        if (width * tScale < 1f) c *= width * tScale;
        ReserveShape(n * 4, n * 18);
        int b = vertexCount;
        var clear = Color.Transparent;
        var pts = shapePoints;
        int k = e.Start;
        for (int i = 0; i < n; i++)
        {
            Vertex(pts[k++], clear, WhiteUv);
            Vertex(pts[k++], c, WhiteUv);
            Vertex(pts[k++], c, WhiteUv);
            Vertex(pts[k++], clear, WhiteUv);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int a = b + i * 4, d = b + j * 4;
            for (int q = 0; q < 3; q++)
            {
                Tri(a + q, a + q + 1, d + q + 1);
                Tri(a + q, d + q + 1, d + q);
            }
        }
    }

    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        PathClear();
        PathAdd(a);
        PathAdd(b);
        PathStroke(c, width, closed: false);
    }

    /// <summary>A line with round ends, for icon strokes.</summary>
    public void RoundLine(Vector2 a, Vector2 b, float width, Color c)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) { FillCircle(a, width / 2f, c); return; }
        d /= len;
        float r = width / 2f;
        int seg = ArcSegments(r * tScale, MathF.PI);
        float ang = MathF.Atan2(d.Y, d.X);
        PathClear();
        PathArc(b, r, ang - MathF.PI / 2f, ang + MathF.PI / 2f, seg);
        PathArc(a, r, ang + MathF.PI / 2f, ang + MathF.PI * 1.5f, seg);
        PathFill(c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        PathClear();
        PathAdd(a); PathAdd(b); PathAdd(c);
        PathFill(col);
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        PathClear();
        PathAdd(a); PathAdd(b); PathAdd(c); PathAdd(d);
        PathFill(col);
    }

    public void Dispose()
    {
        effect.Dispose();
        white.Dispose();
        foreach (var atlas in whiteAtlases) atlas.Dispose();
        scissorState.Dispose();
        plainState.Dispose();
    }
}
