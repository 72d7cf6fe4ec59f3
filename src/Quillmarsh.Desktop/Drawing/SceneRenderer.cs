using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Quillmarsh.Platform;
using Num = System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// Our small mesh batch for the board. Each shown object with a look is transformed and lit on the CPU
/// into one big vertex list (a sky-and-ground ambient plus one sun, computed per vertex), so the whole
/// opaque scene is a handful of draw calls. See-through looks are kept apart, sorted far to near and
/// drawn after with depth read but not written. Soft round shadows sit under tall shapes.
/// <para>
/// Most of the board never moves: a solid look that has stood unchanged (same mesh, place, colour) for half
/// a second is lit once into a vertex buffer kept on the card and drawn from there in one call; only what
/// moves or changes is transformed and lit each frame. A kept look that changes, hides or goes makes the
/// buffer be built again.
/// </para>
/// <para>
/// Working the lists out and handing them to the card are apart: <see cref="Build"/> fills a
/// <see cref="Lists"/> from the world and touches no graphics state (so it may run on another thread while
/// the frame before is drawn), <see cref="Upload"/> and <see cref="Submit"/> run on the device's thread.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly MeshLibrary meshes = new();
    /// <summary>One frame of the board as worked out: what to draw, where, and how much of the kept buffer.</summary>
    public sealed class Lists
    {
        internal VertexPositionColor[] Opaque = new VertexPositionColor[65536];
        internal int[] OpaqueIdx = new int[262144];
        // room for a busy battle's see-through effects from the first frame: growing mid-battle costs a frame
        internal VertexPositionColor[] Clear = new VertexPositionColor[8192];
        internal int[] ClearIdx = new int[32768];
        internal VertexPositionColor[] Shadow = new VertexPositionColor[4096];
        internal int[] ShadowIdx = new int[8192];
        internal int OpaqueV, OpaqueI, ClearV, ClearI, ShadowV, ShadowI;
        internal Viewport Viewport;
        internal Num.Matrix4x4 ViewProjection;
        // indices of the kept buffer drawn this frame (none when no look is kept)
        internal int StillIndices;
        // the kept buffer's content as of this frame, for the frame capture only
        internal VertexPositionColor[]? CaptureStillV;
        internal int[]? CaptureStillI;
        internal int CaptureStillVCount;
    }

    private readonly Lists own = new();
    // the lists being filled by Build, held in fields for the emitting code
    private VertexPositionColor[] opaque = null!;
    private int[] opaqueIdx = null!;
    private int opaqueV, opaqueI;
    private VertexPositionColor[] clear = null!;
    private int[] clearIdx = null!;
    private int clearV, clearI;

    private const int StableFrames = 30;
    private const int ForgetFrames = 600;

    private struct Kept
    {
        public Mesh Mesh;
        public Num.Matrix4x4 Model;
        public Rgba Color;
        public bool Unlit;
        public int Stable, Seen;
        public bool InStatic;
    }

    // what each solid look was drawn as last, to tell the still ones from the moving ones
    private readonly Dictionary<SceneObject, Kept> kept = new(4096);
    private readonly List<SceneObject> forget = new(256);
    private int frame, keptInStatic, lastBuild = int.MinValue / 2;
    private VertexPositionColor[] stillV = new VertexPositionColor[65536];
    private int[] stillI = new int[131072];
    private int stillVCount, stillICount;
    private VertexBuffer? stillVertices;
    private IndexBuffer? stillIndices;
    // how often the kept buffer was built again, and which of those builds the card holds
    private int stillGeneration, uploadedGeneration;
    private bool[] isStill = new bool[1024];

    private Item[] items = new Item[1024];
    private int itemCount;
    private int[] order = new int[1024];
    private readonly Comparison<int> farFirst;

    private readonly List<(SceneObject Obj, string Text)> captions = new(32);
    private float pixelScale;
    private bool orthographic;

    private static readonly Num.Vector3 Sun = Num.Vector3.Normalize(new Num.Vector3(-0.45f, -1f, 0.55f));
    // near-neutral light, so a look's colour reads true on the faces that look up
    private static readonly Num.Vector3 Sky = new(0.47f, 0.48f, 0.51f);
    private static readonly Num.Vector3 Ground = new(0.27f, 0.26f, 0.26f);
    private const float SunStrength = 0.60f;

    private readonly DepthStencilState depthRead = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false };
    // meshes wind so that, through the left-handed camera, their outsides come out this way round
    private readonly RasterizerState solid = new() { CullMode = CullMode.CullClockwiseFace };

    public int ObjectsDrawn { get; private set; }

    private struct Item
    {
        public SceneObject Obj;
        public Mesh Mesh;
        public Num.Matrix4x4 Model;
        public float Depth;
    }


    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        // one delegate for the life of the renderer: sorting through an IComparer makes a new one every call
        farFirst = (a, b) => items[b].Depth.CompareTo(items[a].Depth);
    }

    public IReadOnlyList<(SceneObject Obj, string Text)> Captions => captions;

    /// <summary>Row-vector matrices on both sides, so the fields copy across one for one.</summary>
    public static XMatrix ToXna(in Num.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    /// <summary>Draws the scene seen by the camera into the viewport (the letterboxed canvas rectangle).</summary>
    public void Draw(World world, Camera camera, Viewport viewport)
    {
        Build(world, camera, viewport, own);
        Submit(own);
    }

    /// <summary>Works out the lists of the scene seen by the camera into <paramref name="into"/>, drawing nothing yet.</summary>
    public void Build(World world, Camera camera, Viewport viewport, Lists into)
    {
        opaque = into.Opaque; opaqueIdx = into.OpaqueIdx;
        clear = into.Clear; clearIdx = into.ClearIdx;
        shadow = into.Shadow; shadowIdx = into.ShadowIdx;
        opaqueV = opaqueI = clearV = clearI = shadowV = shadowI = 0;
        itemCount = 0;
        captions.Clear();
        var viewProj = camera.ViewProjection;
        var view = camera.View;
        // pixels per world unit at unit depth (perspective) or anywhere (orthographic), for the coarse meshes
        pixelScale = camera.IsOrthographic
            ? viewport.Height / MathF.Max(2f * camera.OrthographicSize, 1e-4f)
            : viewport.Height / MathF.Max(2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f), 1e-4f);
        orthographic = camera.IsOrthographic;
        Collect(world.Root, ref view);

        ObjectsDrawn = itemCount;
        KeepStill();
        ForgetLit();
        int clearCount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            var look = it.Obj.Look!;
            if (look.Color.A < 0.999f) { if (clearCount >= order.Length) Array.Resize(ref order, order.Length * 2); order[clearCount++] = i; continue; }
            if (!isStill[i]) Emit(ref it, look, ref opaque, ref opaqueIdx, ref opaqueV, ref opaqueI, remember: true);
            if (!look.Unlit && IsTall(look) && StandsUp(in it.Model)) Shadow(ref it);
        }
        order.AsSpan(0, clearCount).Sort(farFirst);
        for (int n = 0; n < clearCount; n++)
        {
            ref var it = ref items[order[n]];
            Emit(ref it, it.Obj.Look!, ref clear, ref clearIdx, ref clearV, ref clearI, remember: true);
        }

        into.Opaque = opaque; into.OpaqueIdx = opaqueIdx; into.OpaqueV = opaqueV; into.OpaqueI = opaqueI;
        into.Clear = clear; into.ClearIdx = clearIdx; into.ClearV = clearV; into.ClearI = clearI;
        into.Shadow = shadow; into.ShadowIdx = shadowIdx; into.ShadowV = shadowV; into.ShadowI = shadowI;
        into.Viewport = viewport;
        into.ViewProjection = viewProj;
        into.StillIndices = keptInStatic > 0 ? stillICount : 0;
        if (FrameCapture.On && into.StillIndices > 0)
        {
            // the kept arrays may be built again while this frame is drawn: the capture takes its own copy
            GrowOrMake(ref into.CaptureStillV, stillVCount);
            GrowOrMake(ref into.CaptureStillI, stillICount);
            Array.Copy(stillV, into.CaptureStillV!, stillVCount);
            Array.Copy(stillI, into.CaptureStillI!, stillICount);
            into.CaptureStillVCount = stillVCount;
        }
    }

    /// <summary>Puts the latest build of the kept buffer on the card, if it is not there yet (on the device's thread, between builds).</summary>
    public void Upload()
    {
        if (uploadedGeneration == stillGeneration) return;
        uploadedGeneration = stillGeneration;
        if (stillICount == 0) return;
        if (stillVertices == null || stillVertices.VertexCount < stillVCount)
        {
            stillVertices?.Dispose();
            stillVertices = new VertexBuffer(device, VertexPositionColor.VertexDeclaration, Math.Max(65536, (int)BitOperations.RoundUpToPowerOf2((uint)stillVCount)), BufferUsage.WriteOnly);
        }
        if (stillIndices == null || stillIndices.IndexCount < stillICount)
        {
            stillIndices?.Dispose();
            stillIndices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(131072, (int)BitOperations.RoundUpToPowerOf2((uint)stillICount)), BufferUsage.WriteOnly);
        }
        stillVertices.SetData(stillV, 0, stillVCount);
        stillIndices.SetData(stillI, 0, stillICount);
    }

    /// <summary>Draws built lists (on the device's thread), the kept buffer first.</summary>
    public void Submit(Lists l)
    {
        Upload();
        var old = device.Viewport;
        device.Viewport = l.Viewport;
        effect.World = XMatrix.Identity;
        effect.View = XMatrix.Identity;
        effect.Projection = ToXna(l.ViewProjection);
        device.RasterizerState = solid;
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        SubmitStill(l.StillIndices);
        Submit(l.Opaque, l.OpaqueIdx, l.OpaqueV, l.OpaqueI);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = depthRead;
        Submit(l.Shadow, l.ShadowIdx, l.ShadowV, l.ShadowI);
        Submit(l.Clear, l.ClearIdx, l.ClearV, l.ClearI);
        if (FrameCapture.On)
        {
            var vpm = ToXna(l.ViewProjection);
            if (l.StillIndices > 0) FrameCapture.Scene(0, l.Viewport, vpm, l.CaptureStillV!, l.CaptureStillVCount, l.CaptureStillI!, l.StillIndices);
            FrameCapture.Scene(0, l.Viewport, vpm, l.Opaque, l.OpaqueV, l.OpaqueIdx, l.OpaqueI);
            FrameCapture.Scene(1, l.Viewport, vpm, l.Shadow, l.ShadowV, l.ShadowIdx, l.ShadowI);
            FrameCapture.Scene(2, l.Viewport, vpm, l.Clear, l.ClearV, l.ClearIdx, l.ClearI);
        }
        device.DepthStencilState = DepthStencilState.None;
        device.Viewport = old;
    }

    /// <summary>
    /// Marks the solid items drawn from the kept buffer this frame, first building the buffer again when a
    /// look in it changed or went, or (at most twice a second) when more looks have stood still long enough.
    /// </summary>
    private void KeepStill()
    {
        frame++;
        if (isStill.Length < itemCount) isStill = new bool[Math.Max(itemCount, isStill.Length * 2)];
        bool stale = false;
        int seenKept = 0, ready = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            var look = it.Obj.Look!;
            isStill[i] = false;
            if (look.Color.A < 0.999f) continue;
            ref var k = ref CollectionsMarshal.GetValueRefOrAddDefault(kept, it.Obj, out bool known);
            bool same = known && k.Mesh == it.Mesh && k.Model == it.Model && k.Color == look.Color && k.Unlit == look.Unlit;
            k.Seen = frame;
            if (same) k.Stable++;
            else
            {
                k.Mesh = it.Mesh;
                k.Model = it.Model;
                k.Color = look.Color;
                k.Unlit = look.Unlit;
                k.Stable = 0;
                if (k.InStatic) stale = true;
            }
            isStill[i] = k.InStatic;
            if (k.InStatic) seenKept++;
            else if (k.Stable >= StableFrames) ready++;
        }
        // a kept look not drawn this frame was hidden or is gone
        if (seenKept != keptInStatic) stale = true;
        if (!stale && (ready == 0 || frame - lastBuild < StableFrames)) return;
        BuildStill();
        // the buffer was made again: which items it holds now
        for (int i = 0; i < itemCount; i++)
            isStill[i] = items[i].Obj.Look!.Color.A >= 0.999f && kept.TryGetValue(items[i].Obj, out var k) && k.InStatic;
    }

    private void BuildStill()
    {
        lastBuild = frame;
        keptInStatic = 0;
        forget.Clear();
        foreach (var (obj, k) in kept)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(kept, obj);
            e.InStatic = e.Seen == frame && e.Stable >= StableFrames;
            if (e.InStatic) keptInStatic++;
            else if (frame - e.Seen > ForgetFrames) forget.Add(obj);
        }
        foreach (var obj in forget) kept.Remove(obj);
        // in the frame's order, so the board is laid down as it was when every look was emitted each frame
        stillVCount = stillICount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            var look = it.Obj.Look!;
            if (look.Color.A < 0.999f || !kept.TryGetValue(it.Obj, out var k) || !k.InStatic) continue;
            Emit(ref it, look, ref stillV, ref stillI, ref stillVCount, ref stillICount);
        }
        // the card gets it in Upload, on the device's thread
        stillGeneration++;
    }

    private void SubmitStill(int count)
    {
        if (count == 0 || stillVertices == null || stillIndices == null) return;
        device.SetVertexBuffer(stillVertices);
        device.Indices = stillIndices;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, count / 3);
        }
        device.SetVertexBuffer(null);
        device.Indices = null;
    }

    private static bool IsTall(Look look) => look.Shape is ShapeKind.Box or ShapeKind.Cylinder or ShapeKind.Sphere or ShapeKind.Cone
        or ShapeKind.Capsule or ShapeKind.Wedge or ShapeKind.Gem;

    /// <summary>Only things that stand up (units, enemies, props) cast a shadow; flat slabs of the board do not.</summary>
    private static bool StandsUp(in Num.Matrix4x4 m)
    {
        float sx = new Num.Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Num.Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Num.Vector3(m.M31, m.M32, m.M33).Length();
        float across = MathF.Max(sx, sz);
        // eyes, gems and sparks are too small for a shadow to read
        return sy >= across * 0.6f && across is >= 0.15f and < 2.5f;
    }

    private void Collect(SceneObject o, ref Num.Matrix4x4 view)
    {
        int n = o.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c is Widget) continue;
            var look = c.Look;
            if (look != null && look.Shape != ShapeKind.None && look.Color.A > 0.001f)
            {
                var model = Num.Matrix4x4.CreateScale(look.Size) * Num.Matrix4x4.CreateTranslation(look.Offset) * c.WorldMatrix;
                var centre = Num.Vector3.Transform(model.Translation, view);
                float across = MathF.Max(new Num.Vector3(model.M11, model.M12, model.M13).Length(),
                    MathF.Max(new Num.Vector3(model.M21, model.M22, model.M23).Length(), new Num.Vector3(model.M31, model.M32, model.M33).Length()));
                float pixels = orthographic ? across * pixelScale : across * pixelScale / MathF.Max(centre.Z, 1e-3f);
                var mesh = meshes.Get(look, pixels);
                if (mesh != null)
                {
                    if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                    ref var it = ref items[itemCount++];
                    it.Obj = c;
                    it.Mesh = mesh;
                    it.Model = model;
                    it.Depth = centre.Z;
                }
            }
            if (look?.Caption is { Length: > 0 } text) captions.Add((c, text));
            if (c.ChildCount > 0) Collect(c, ref view);
        }
    }

    private static void Grow<T>(ref T[] a, int need)
    {
        if (need > a.Length) Array.Resize(ref a, Math.Max(need, a.Length * 2));
    }

    private static void GrowOrMake<T>(ref T[]? a, int need)
    {
        if (a == null) a = new T[Math.Max(need, 1024)];
        else if (need > a.Length) Array.Resize(ref a, Math.Max(need, a.Length * 2));
    }

    // The lit colours of what moves, kept per object: lighting depends on the mesh, the look's colour and
    // the turn and scale of the object, not on where it stands, so a thing that only walks (most of the
    // road) is lit once and from then on only moved. The colours are the very ones worked out before.
    private struct Lit
    {
        public Mesh Mesh;
        public Num.Vector3 Row1, Row2, Row3;
        public Rgba Color;
        public bool Unlit;
        public int Offset, Generation, Seen;
    }

    private readonly Dictionary<SceneObject, Lit> lit = new(1024);
    private readonly List<SceneObject> litForget = new(256);
    private XColor[] litColours = new XColor[1 << 16];
    private int litUsed, litGeneration = 1;

    // bit for bit, so a turn that flips only the sign of a zero is lit again as it would have been
    private static bool Same(Num.Vector3 a, Num.Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Affine(in Num.Matrix4x4 m) => m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f;

    /// <summary>Drops the kept colours of objects not drawn for a while (pooled effects come and go).</summary>
    private void ForgetLit()
    {
        if (frame % ForgetFrames != 0) return;
        litForget.Clear();
        foreach (var (obj, e) in lit)
            if (frame - e.Seen > ForgetFrames || e.Generation != litGeneration) litForget.Add(obj);
        foreach (var obj in litForget) lit.Remove(obj);
    }

    private void Emit(ref Item it, Look look, ref VertexPositionColor[] vb, ref int[] ib, ref int v, ref int i, bool remember = false)
    {
        var mesh = it.Mesh;
        Grow(ref vb, v + mesh.Positions.Length);
        Grow(ref ib, i + mesh.Indices.Length);
        var m = it.Model;
        var pos = mesh.Positions;
        int start = v;
        int keep = -1;
        if (remember && KeptGeometry.On && Affine(in m) && pos.Length <= litColours.Length / 4)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(lit, it.Obj, out bool known);
            var r1 = new Num.Vector3(m.M11, m.M12, m.M13);
            var r2 = new Num.Vector3(m.M21, m.M22, m.M23);
            var r3 = new Num.Vector3(m.M31, m.M32, m.M33);
            e.Seen = frame;
            if (known && e.Generation == litGeneration && e.Mesh == mesh && e.Color == look.Color && e.Unlit == look.Unlit
                && Same(e.Row1, r1) && Same(e.Row2, r2) && Same(e.Row3, r3))
            {
                var cols = litColours;
                int off = e.Offset;
                for (int k = 0; k < pos.Length; k++)
                {
                    var p = Num.Vector3.Transform(pos[k], m);
                    ref var o = ref vb[v++];
                    o.Position = new XVector3(p.X, p.Y, p.Z);
                    o.Color = cols[off + k];
                }
                EmitIndices(mesh, in m, ib, ref i, start);
                return;
            }
            // a place of its own in the kept colours: the old one when the mesh is the same size
            if (!(known && e.Generation == litGeneration && e.Mesh != null && e.Mesh.Positions.Length == pos.Length))
            {
                if (litUsed + pos.Length > litColours.Length)
                {
                    // full: every kept colour is forgotten at once and made again as it is drawn
                    litGeneration++;
                    litUsed = 0;
                }
                e.Offset = litUsed;
                litUsed += pos.Length;
            }
            e.Generation = litGeneration;
            e.Mesh = mesh;
            e.Color = look.Color;
            e.Unlit = look.Unlit;
            e.Row1 = r1;
            e.Row2 = r2;
            e.Row3 = r3;
            keep = e.Offset;
        }
        Num.Matrix4x4.Invert(m, out var inv);
        var normalM = Num.Matrix4x4.Transpose(inv);
        var col = look.Color;
        var baseCol = new Num.Vector3(col.R, col.G, col.B);
        float a = Math.Clamp(col.A, 0f, 1f);
        bool lighted = !look.Unlit;
        var nor = mesh.Normals;
        for (int k = 0; k < pos.Length; k++)
        {
            var p = Num.Vector3.Transform(pos[k], m);
            Num.Vector3 c;
            if (lighted)
            {
                var n = Num.Vector3.TransformNormal(nor[k], normalM);
                float len = n.Length();
                n = len > 1e-8f ? n / len : Num.Vector3.UnitY;
                float up = n.Y * 0.5f + 0.5f;
                var ambient = Num.Vector3.Lerp(Ground, Sky, up);
                float diffuse = MathF.Max(0f, -Num.Vector3.Dot(n, Sun)) * SunStrength;
                c = baseCol * (ambient + new Num.Vector3(diffuse));
            }
            else c = baseCol;
            ref var o = ref vb[v++];
            o.Position = new XVector3(p.X, p.Y, p.Z);
            o.Color = new XColor(Math.Clamp(c.X, 0, 1) * a, Math.Clamp(c.Y, 0, 1) * a, Math.Clamp(c.Z, 0, 1) * a, a);
            if (keep >= 0) litColours[keep + k] = o.Color;
        }
        EmitIndices(mesh, in m, ib, ref i, start);
    }

    private static void EmitIndices(Mesh mesh, in Num.Matrix4x4 m, int[] ib, ref int i, int start)
    {
        var idx = mesh.Indices;
        if (Num.Vector3.Dot(Num.Vector3.Cross(new Num.Vector3(m.M11, m.M12, m.M13), new Num.Vector3(m.M21, m.M22, m.M23)), new Num.Vector3(m.M31, m.M32, m.M33)) >= 0)
        {
            // the mesh's indices shifted to where its vertices went, a vector at a time
            int k = 0;
            if (System.Numerics.Vector.IsHardwareAccelerated && idx.Length >= Vector<int>.Count)
            {
                var shift = new Vector<int>(start);
                var src = idx.AsSpan();
                var dst = ib.AsSpan(i, idx.Length);
                for (; k <= idx.Length - Vector<int>.Count; k += Vector<int>.Count)
                    (new Vector<int>(src.Slice(k)) + shift).CopyTo(dst.Slice(k));
            }
            for (; k < idx.Length; k++) ib[i + k] = start + idx[k];
            i += idx.Length;
        }
        else
        {
            // a mirrored object (a negative scale) turns its triangles inside out: wind them back
            for (int k = 0; k < idx.Length; k += 3)
            {
                ib[i++] = start + idx[k];
                ib[i++] = start + idx[k + 2];
                ib[i++] = start + idx[k + 1];
            }
        }
    }

    // ---- soft shadows: a dark disc whose edge fades, flat under the shape's base -------------------

    private VertexPositionColor[] shadow = null!;
    private int[] shadowIdx = null!;
    private int shadowV, shadowI;
    private const int ShadowSegments = 20;

    private void Shadow(ref Item it)
    {
        var m = it.Model;
        var centre = Num.Vector3.Transform(new Num.Vector3(0, it.Mesh.MinY, 0), m);
        // footprint from the shape's size across, as the world scale leaves it
        float rx = new Num.Vector3(m.M11, m.M12, m.M13).Length() * 0.5f;
        float rz = new Num.Vector3(m.M31, m.M32, m.M33).Length() * 0.5f;
        float r = MathF.Max(rx, rz) * 1.15f;
        if (r < 1e-3f) return;
        float y = centre.Y + 0.004f;
        Grow(ref shadow, shadowV + ShadowSegments * 2 + 1);
        Grow(ref shadowIdx, shadowI + ShadowSegments * 9);
        int c0 = shadowV;
        var dark = new XColor(0f, 0f, 0f, 0.30f);
        shadow[shadowV++] = new VertexPositionColor(new XVector3(centre.X, y, centre.Z), dark);
        for (int s = 0; s < ShadowSegments; s++)
        {
            float ang = s * MathF.Tau / ShadowSegments;
            float cx = MathF.Cos(ang), cz = MathF.Sin(ang);
            shadow[shadowV++] = new VertexPositionColor(new XVector3(centre.X + cx * r * 0.55f, y, centre.Z + cz * r * 0.55f), new XColor(0f, 0f, 0f, 0.22f));
            shadow[shadowV++] = new VertexPositionColor(new XVector3(centre.X + cx * r, y, centre.Z + cz * r), XColor.Transparent);
        }
        for (int s = 0; s < ShadowSegments; s++)
        {
            int a = c0 + 1 + s * 2, b = c0 + 1 + ((s + 1) % ShadowSegments) * 2;
            shadowIdx[shadowI++] = c0; shadowIdx[shadowI++] = a; shadowIdx[shadowI++] = b;
            shadowIdx[shadowI++] = a; shadowIdx[shadowI++] = a + 1; shadowIdx[shadowI++] = b + 1;
            shadowIdx[shadowI++] = a; shadowIdx[shadowI++] = b + 1; shadowIdx[shadowI++] = b;
        }
    }

    /// <summary>
    /// Hands a whole vertex list to the card in one draw, straight from our arrays: the driver copies them
    /// into its own upload space. (Refilling a buffer object each frame instead made the software driver
    /// allocate fresh storage for every list every frame, which measured slower.)
    /// </summary>
    private void Submit(VertexPositionColor[] vb, int[] ib, int vCount, int iCount)
    {
        if (iCount == 0) return;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vb, 0, vCount, ib, 0, iCount / 3);
        }
    }

    /// <summary>Captions in screen pixels: the object's point projected by the camera, then canvas units to the window.</summary>
    public void DrawCaptions(Batch2D batch, TextRenderer text, Camera camera, float canvasScale, XVector2 canvasOffset)
    {
        for (int i = 0; i < captions.Count; i++)
        {
            var (obj, caption) = captions[i];
            var look = obj.Look!;
            var top = Num.Vector3.Transform(new Num.Vector3(0, 0.5f, 0), Num.Matrix4x4.CreateScale(look.Size) * Num.Matrix4x4.CreateTranslation(look.Offset) * obj.WorldMatrix);
            var p = camera.WorldToScreen(top);
            if (float.IsNaN(p.X) || p.Z < 0 || p.Z > 1) continue;
            float px = canvasOffset.X + p.X * canvasScale;
            float py = canvasOffset.Y + (p.Y - look.CaptionSize * 0.8f) * canvasScale;
            text.DrawCentred(batch, caption, new XVector2(px, py), look.CaptionSize * canvasScale, look.CaptionColor, outline: true);
        }
    }

    public void Dispose()
    {
        effect.Dispose();
        stillVertices?.Dispose();
        stillIndices?.Dispose();
        depthRead.Dispose();
        solid.Dispose();
    }
}
