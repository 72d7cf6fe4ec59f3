using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;
using Num = System.Numerics;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillmarsh.Desktop.Drawing;

/// <summary>
/// Small pictures of the unit kinds for the interface: each kind's own model (the parts the board builds it
/// from, through the board's meshes and light), seen from a little above and to the side, rendered once into
/// a texture and drawn inside a badge whose ring carries the grade colour. Rendering happens before the first
/// frame, so a one-frame screenshot already shows them.
/// </summary>
public sealed class UnitPortraits : IDisposable
{
    /// <summary>Texture size in pixels: the largest badge (the catalogue's, 200 canvas units) stays sharp at 1080 wide.</summary>
    public const int TextureSize = 256;

    private readonly GraphicsDevice device;
    private readonly RenderTarget2D?[] textures = new RenderTarget2D?[Enum.GetValues<UnitType>().Length];

    public UnitPortraits(GraphicsDevice device)
    {
        this.device = device;
    }

    /// <summary>Renders every kind that has no picture yet.</summary>
    public void Prepare()
    {
        if (Array.TrueForAll(textures, t => t != null)) return;
        var saved = device.GetRenderTargets();
        var world = new World(seed: 1);
        var camera = new Camera(world, "PortraitCamera", world.Root)
        {
            FieldOfView = 30f,
            ViewportWidth = TextureSize,
            ViewportHeight = TextureSize,
            NearClip = 0.05f,
            FarClip = 20f,
        };
        // a three-quarter view from a little above, the unit turned towards its weapon hand
        var eye = new Num.Vector3(0.64f, 0.74f, 1.2f);
        var look = new Num.Vector3(0f, 0.29f, 0f);
        camera.Position = eye;
        camera.Rotation = MathUtil.LookRotation(look - eye);
        using var renderer = new SceneRenderer(device);
        for (int k = 0; k < textures.Length; k++)
        {
            if (textures[k] != null) continue;
            var model = Build(world, (UnitType)k);
            var rt = new RenderTarget2D(device, TextureSize, TextureSize, false, SurfaceFormat.Color, DepthFormat.Depth24, 4, RenderTargetUsage.PreserveContents);
            device.SetRenderTarget(rt);
            device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);
            renderer.Draw(world, camera, new Viewport(0, 0, TextureSize, TextureSize, 0f, 1f));
            textures[k] = rt;
            model.Destroy();
        }
        device.SetRenderTargets(saved);
    }

    /// <summary>The kind's model as the board builds it, turned a little so its weapon shows.</summary>
    private static SceneObject Build(World world, UnitType kind)
    {
        var root = new SceneObject(world, "Portrait_" + kind, world.Root) { LocalEulerAngles = new Num.Vector3(0f, 10f, 0f) };
        foreach (var p in UnitLooks.Get_Parts(kind))
        {
            _ = new SceneObject(world, "Part", root)
            {
                Look = new Look { Shape = p.Shape, Color = p.Color, Size = p.Size, Unlit = p.Unlit },
                LocalPosition = p.Offset,
                LocalEulerAngles = p.Euler,
            };
        }
        return root;
    }

    public Texture2D? Get(UnitType kind)
    {
        return (uint)kind < (uint)textures.Length ? textures[(int)kind] : null;
    }

    /// <summary>
    /// A badge: a dark disc lit from above in the kind's colour, the model over it, and the ring in the grade's
    /// colour (the attack type's when the badge shows a kind without a grade).
    /// </summary>
    public bool DrawBadge(Batch2D batch, UnitBadge badge, float sx, float sy, float sw, float sh, float u, float alpha, bool enabled)
    {
        if (badge.Kind is not { } kind) return false;
        var tex = Get(kind);
        if (tex == null) return false;
        float r = MathF.Min(sw, sh) / 2f;
        var centre = new Vector2(sx + sw / 2f, sy + sh / 2f);
        var kindColour = badge.Color;
        var back = Rgba.Lerp(Palette.PanelDark, kindColour, 0.28f);
        var glow = Rgba.Lerp(back, kindColour, 0.45f);
        if (!enabled) { back = Grey(back); glow = Grey(glow); }
        if (badge.Shadow > 0)
        {
            float blur = badge.Shadow * u * 1.6f + 2f;
            batch.SoftRoundedRect(centre.X - r - blur * 0.25f, centre.Y - r + badge.Shadow * u * 0.6f - blur * 0.15f, 2 * r + blur * 0.5f, 2 * r + blur * 0.5f, r + blur * 0.3f, blur,
                Batch2D.Pm(0.02f, 0.03f, 0.06f, 0.38f * alpha));
        }
        batch.FillCircle(centre, r, Batch2D.Pm(back, alpha));
        // a soft light behind the figure's upper body
        batch.FillCircle(centre + new Vector2(0, -r * 0.12f), r * 0.62f, Batch2D.Pm(glow, alpha * 0.55f));
        batch.FillCircle(centre + new Vector2(0, -r * 0.12f), r * 0.4f, Batch2D.Pm(glow, alpha * 0.5f));
        // the picture fills the disc a touch larger than the ring, so the figure stands tall inside it
        float half = r * 1.06f;
        var tint = enabled ? new Color(alpha, alpha, alpha, alpha) : new Color(0.55f * alpha, 0.55f * alpha, 0.6f * alpha, alpha);
        var tl = new VertexPositionColorTexture(new Vector3(centre.X - half, centre.Y - half * 1.02f, 0), tint, new Vector2(0, 0));
        var tr = new VertexPositionColorTexture(new Vector3(centre.X + half, centre.Y - half * 1.02f, 0), tint, new Vector2(1, 0));
        var bl = new VertexPositionColorTexture(new Vector3(centre.X - half, centre.Y + half * 0.98f, 0), tint, new Vector2(0, 1));
        var br = new VertexPositionColorTexture(new Vector3(centre.X + half, centre.Y + half * 0.98f, 0), tint, new Vector2(1, 1));
        batch.DrawQuad(tex, ref tl, ref tr, ref bl, ref br);
        float ring = MathF.Max(2f, badge.BorderWidth * u);
        var ringColour = enabled ? badge.BorderColor : Grey(badge.BorderColor);
        batch.StrokeCircle(centre, r - ring / 2f, ring, Batch2D.Pm(ringColour, alpha));
        return true;
    }

    private static Rgba Grey(Rgba c)
    {
        float l = (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.6f + 0.12f;
        return new Rgba(l, l, l * 1.05f, c.A);
    }

    public void Dispose()
    {
        foreach (var t in textures) t?.Dispose();
    }
}
