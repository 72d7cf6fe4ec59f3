/*
 * Replays a captured frame in a loop and reports how long each pass of the loop takes. Main checks
 * the arguments, and Capture.Read loads the whole file into arrays before the game is built, so no
 * file work falls inside the measured time. FloorGame submits those arrays unchanged on each Draw,
 * while Update takes one timestamp per frame and moves an index through warm-up and measurement.
 * The Update that stores the last sample calls Finish, which prints the figures and ends the loop
 * started by Run.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillmarsh.Floor;

/// <summary>
/// The floor under the game's frame time: a bare MonoGame program that draws the very vertices of one game
/// frame (captured with QUILLMARSH_CAPTURE_FRAME=FILE on a --bench-frames run) at the same size, through
/// BasicEffect, with one draw call per list (the board's solid, shadow and see-through triangles, then all
/// of the interface under one texture), sending every vertex to the card each frame. Nothing else runs: no
/// game step, no layout, no lighting. Prints the median frame like the game's benchmark, so the game's
/// frame over this one is what the game costs above drawing what it draws.
/// <code>
/// QUILLMARSH_CAPTURE_FRAME=/tmp/c3.frame Quillmarsh.Desktop --bench-frames 120 --map C3 --camera perspective --seconds 20 --units 20
/// dotnet run -c Release --project bench/Quillmarsh.Floor -- /tmp/c3.frame [frames]
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args.Length > 2)
        {
            Console.Error.WriteLine("usage: Quillmarsh.Floor CAPTURE-FILE [frames]");
            return 2;
        }
        int frames = 300;
        // TryParse overwrites frames even when it fails, so the default of 300 survives only when
        // no second argument is given. Zero is refused because Finish needs at least one sample to
        // pick from.
        if (args.Length == 2 && (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            Console.Error.WriteLine($"floor: frames must be a positive whole number, not '{args[1]}'");
            return 2;
        }
        Capture capture;
        // A truncated file is reported here too: BinaryReader throws EndOfStreamException, which
        // is an IOException.
        try { capture = Capture.Read(args[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"floor: cannot read {args[0]}: {e.Message}");
            return 1;
        }
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (noDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIODRIVER", "dummy");
        using var game = new FloorGame(capture, frames);
        game.Run();
        return 0;
    }
}

internal sealed class Capture
{
    private const uint Magic = 0x51434631;
    public int Width, Height, UiDraws;
    public bool HasScene;
    public Viewport SceneViewport;
    public Matrix ViewProjection;
    public readonly VertexPositionColor[][] SceneVertices = new VertexPositionColor[3][];
    public readonly int[][] SceneIndices = new int[3][];
    public VertexPositionColorTexture[] UiVertices = Array.Empty<VertexPositionColorTexture>();
    public int[] UiIndices = Array.Empty<int>();

    public static Capture Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not a frame capture");
        // Initializers run in the order written, and that order is the file's layout, so swapping
        // two of them would read the wrong fields.
        var c = new Capture { Width = r.ReadInt32(), Height = r.ReadInt32(), UiDraws = r.ReadInt32(), HasScene = r.ReadBoolean() };
        c.SceneViewport = new Viewport(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), 0f, 1f);
        var m = new float[16];
        for (int i = 0; i < 16; i++) m[i] = r.ReadSingle();
        // The sixteen floats are in row order, M11 to M14, then M21 onward, matching the
        // constructor's parameters.
        c.ViewProjection = new Matrix(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        // The scene lists are read whatever HasScene says, which keeps the reader in step with the
        // interface lists after them. Each is a vertex count, the vertices, an index count, then
        // the indices.
        for (int l = 0; l < 3; l++)
        {
            var v = new VertexPositionColor[Count(r)];
            for (int i = 0; i < v.Length; i++) v[i] = new VertexPositionColor(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), new Color(r.ReadUInt32()));
            var idx = new int[Count(r)];
            for (int i = 0; i < idx.Length; i++) idx[i] = r.ReadInt32();
            c.SceneVertices[l] = v;
            c.SceneIndices[l] = idx;
        }
        c.UiVertices = new VertexPositionColorTexture[Count(r)];
        for (int i = 0; i < c.UiVertices.Length; i++)
            c.UiVertices[i] = new VertexPositionColorTexture(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), new Color(r.ReadUInt32()), new Vector2(r.ReadSingle(), r.ReadSingle()));
        c.UiIndices = new int[Count(r)];
        for (int i = 0; i < c.UiIndices.Length; i++) c.UiIndices[i] = r.ReadInt32();
        return c;
    }

    /// <summary>
    /// Checks a length before it sizes an array, so a corrupt count becomes the
    /// InvalidDataException that Main reports.
    /// </summary>
    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 50_000_000) throw new InvalidDataException($"a list of {n} entries");
        return n;
    }

    /// <summary>
    /// Three indices make a triangle: scene lists of 6, 3 and 0 indices with 12 for the interface
    /// give 21 / 3 = 7.
    /// </summary>
    public int Triangles => (SceneIndices.Sum(i => i.Length) + UiIndices.Length) / 3;
}

internal sealed class FloorGame : Game
{
    private const int WarmupFrames = 60;
    private readonly GraphicsDeviceManager graphics;
    private readonly Capture capture;
    private readonly double[] times;
    /// <summary>
    /// Counts Update calls from -60. Values up to 0 are warm-up; from 1 to times.Length, the sample
    /// goes to times[index - 1].
    /// </summary>
    private int index = -WarmupFrames;
    private long last;
    private BasicEffect? sceneEffect, uiEffect;
    private Texture2D? texture;
    private readonly RasterizerState solid = new() { CullMode = CullMode.CullClockwiseFace };
    private readonly RasterizerState plain = new() { CullMode = CullMode.None };
    /// <summary>
    /// Tests against the depth the solid list wrote but writes none, so blended triangles are
    /// hidden behind solids without hiding one another.
    /// </summary>
    private readonly DepthStencilState depthRead = new() { DepthBufferEnable = true, DepthBufferWriteEnable = false };

    public FloorGame(Capture capture, int frames)
    {
        this.capture = capture;
        times = new double[frames];
        // HiDef is needed for the 32-bit index arrays, since Reach allows only 16-bit ones.
        // Vertical sync and the fixed time step are both off, as either would hold a frame back
        // and the samples would include the wait.
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
            PreferredBackBufferWidth = capture.Width,
            PreferredBackBufferHeight = capture.Height,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        sceneEffect = new BasicEffect(GraphicsDevice) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        uiEffect = new BasicEffect(GraphicsDevice) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = true };
        // the size of the game's font atlas, all white: glyph quads sample it as they would the atlas
        texture = new Texture2D(GraphicsDevice, 2048, 2048, false, SurfaceFormat.Color);
        var white = new Color[2048 * 2048];
        Array.Fill(white, Color.White);
        texture.SetData(white);
    }

    protected override void Update(GameTime gameTime)
    {
        long now = Stopwatch.GetTimestamp();
        // The interval runs from one Update to the next, so it covers the whole loop pass, Draw
        // included. With 300 frames, the call at index 0 only sets last, index 1 fills times[0],
        // and index 300 fills times[299] and then finishes.
        if (index > 0 && index <= times.Length) times[index - 1] = (now - last) * 1000.0 / Stopwatch.Frequency;
        last = now;
        index++;
        if (index > times.Length) Finish();
    }

    protected override void Draw(GameTime gameTime)
    {
        var d = GraphicsDevice;
        d.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, new Color(0x10, 0x15, 0x1F), 1f, 0);
        if (capture.HasScene)
        {
            var old = d.Viewport;
            d.Viewport = capture.SceneViewport;
            sceneEffect!.World = Matrix.Identity;
            sceneEffect.View = Matrix.Identity;
            // The capture holds view and projection already multiplied, so the product goes in as
            // the projection and the other two matrices stay identity.
            sceneEffect.Projection = capture.ViewProjection;
            d.RasterizerState = solid;
            d.BlendState = BlendState.Opaque;
            d.DepthStencilState = DepthStencilState.Default;
            DrawList(sceneEffect, capture.SceneVertices[0], capture.SceneIndices[0]);
            d.BlendState = BlendState.AlphaBlend;
            d.DepthStencilState = depthRead;
            DrawList(sceneEffect, capture.SceneVertices[1], capture.SceneIndices[1]);
            DrawList(sceneEffect, capture.SceneVertices[2], capture.SceneIndices[2]);
            d.Viewport = old;
        }
        uiEffect!.World = Matrix.Identity;
        uiEffect.View = Matrix.Identity;
        // Maps pixels to the screen with y pointing down: (0, 0) is the top left corner and
        // (Width, Height) the bottom right.
        uiEffect.Projection = Matrix.CreateOrthographicOffCenter(0, capture.Width, capture.Height, 0, 0, 1);
        uiEffect.Texture = texture;
        d.RasterizerState = plain;
        d.BlendState = BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        DrawList(uiEffect, capture.UiVertices, capture.UiIndices);
        base.Draw(gameTime);
    }

    private void DrawList<T>(BasicEffect effect, T[] v, int[] idx) where T : struct, IVertexType
    {
        // The draw call rejects empty arrays, so an empty list has to be skipped here.
        if (idx.Length == 0) return;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, v, 0, v.Length, idx, 0, idx.Length / 3);
        }
    }

    private void Finish()
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // Nearest rank, with no averaging: for 300 samples At(0.5) takes index ceil(150) - 1 = 149
        // and At(0.95) takes 284. With a single sample both give index 0.
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"floor_frames={times.Length} warmup_frames={WarmupFrames} size={capture.Width}x{capture.Height} triangles={capture.Triangles} game_ui_draws={capture.UiDraws} floor_draws=4"));
        Console.WriteLine(string.Create(c, $"frame_ms_median={At(0.5):F3} frame_ms_p95={At(0.95):F3} frame_ms_max={sorted[^1]:F3}"));
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            sceneEffect?.Dispose();
            uiEffect?.Dispose();
            texture?.Dispose();
            solid.Dispose();
            plain.Dispose();
            depthRead.Dispose();
        }
        base.Dispose(disposing);
    }
}
