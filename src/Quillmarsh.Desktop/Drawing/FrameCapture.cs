using Microsoft.Xna.Framework.Graphics;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// Writes the geometry of the last whole frame (the board's triangles as lit, the interface's triangles as
/// batched) to the file named by QUILLMARSH_CAPTURE_FRAME when the program ends, so the bare-MonoGame
/// floor program in bench/ can draw exactly the same vertices and the two frame times can be set side by
/// side. Off unless the variable is set; the copies it makes each frame are not for a measured run.
/// </summary>
internal static class FrameCapture
{
    public const uint Magic = 0x51434631; // "QCF1"
    private static readonly string? Target = Environment.GetEnvironmentVariable("QUILLMARSH_CAPTURE_FRAME");
    public static readonly bool On = !string.IsNullOrEmpty(Target);

    private sealed class Frame
    {
        public int Width, Height, UiDraws;
        public Viewport SceneViewport;
        public XMatrix ViewProjection;
        public bool HasScene;
        public readonly List<VertexPositionColor>[] SceneVertices = { new(), new(), new() };
        public readonly List<int>[] SceneIndices = { new(), new(), new() };
        public readonly List<VertexPositionColorTexture> UiVertices = new();
        public readonly List<int> UiIndices = new();

        public void Clear()
        {
            // a frame without a board writes a zero viewport, not one left over from a frame before
            HasScene = false;
            SceneViewport = default;
            ViewProjection = default;
            UiDraws = 0;
            foreach (var l in SceneVertices) l.Clear();
            foreach (var l in SceneIndices) l.Clear();
            UiVertices.Clear();
            UiIndices.Clear();
        }
    }

    private static Frame current = new(), complete = new();
    private static bool anyComplete, registered;

    /// <summary>The interface batch begins: the frame before is whole.</summary>
    public static void BeginFrame(int width, int height)
    {
        if (!On) return;
        if (!registered)
        {
            registered = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Write();
        }
        if (current.Width > 0) { (current, complete) = (complete, current); anyComplete = true; }
        current.Clear();
        current.Width = width;
        current.Height = height;
    }

    /// <summary>Triangles of the board: list 0 solid (the kept buffer's with the rest), 1 shadows, 2 see-through.</summary>
    public static void Scene(int list, Viewport viewport, in XMatrix viewProjection, VertexPositionColor[] v, int vCount, int[] idx, int iCount)
    {
        if (!On) return;
        current.HasScene = true;
        current.SceneViewport = viewport;
        current.ViewProjection = viewProjection;
        int b = current.SceneVertices[list].Count;
        for (int i = 0; i < vCount; i++) current.SceneVertices[list].Add(v[i]);
        for (int i = 0; i < iCount; i++) current.SceneIndices[list].Add(b + idx[i]);
    }

    /// <summary>One flush of the interface batch.</summary>
    public static void Ui(VertexPositionColorTexture[] v, int vStart, int vCount, short[] idx, int iStart, int iCount)
    {
        if (!On) return;
        current.UiDraws++;
        int b = current.UiVertices.Count;
        for (int i = 0; i < vCount; i++) current.UiVertices.Add(v[vStart + i]);
        for (int i = 0; i < iCount; i++) current.UiIndices.Add(b + (ushort)idx[iStart + i]);
    }

    private static void Write()
    {
        if (!anyComplete || Target == null) return;
        var f = complete;
        using var w = new BinaryWriter(File.Create(Target));
        w.Write(Magic);
        w.Write(f.Width);
        w.Write(f.Height);
        w.Write(f.UiDraws);
        w.Write(f.HasScene);
        var vp = f.SceneViewport;
        w.Write(vp.X); w.Write(vp.Y); w.Write(vp.Width); w.Write(vp.Height);
        var m = f.ViewProjection;
        foreach (float x in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }) w.Write(x);
        for (int l = 0; l < 3; l++)
        {
            w.Write(f.SceneVertices[l].Count);
            foreach (var v in f.SceneVertices[l]) { w.Write(v.Position.X); w.Write(v.Position.Y); w.Write(v.Position.Z); w.Write(v.Color.PackedValue); }
            w.Write(f.SceneIndices[l].Count);
            foreach (int i in f.SceneIndices[l]) w.Write(i);
        }
        w.Write(f.UiVertices.Count);
        foreach (var v in f.UiVertices)
        {
            w.Write(v.Position.X); w.Write(v.Position.Y); w.Write(v.Position.Z); w.Write(v.Color.PackedValue);
            w.Write(v.TextureCoordinate.X); w.Write(v.TextureCoordinate.Y);
        }
        w.Write(f.UiIndices.Count);
        foreach (int i in f.UiIndices) w.Write(i);
    }
}
