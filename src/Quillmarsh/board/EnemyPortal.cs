using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Board;

/// <summary>
/// The portal at the start of a route: a glowing ring with a swirling core. It grows in when a route
/// opens and shrinks away when the wave ends; the swirl runs on game time, so it stops with the battle.
/// </summary>
public sealed class EnemyPortal : SceneObject, IUpdatable
{
    public const float ScaleDuration = 0.25f;

    public readonly SceneObject Core;
    public readonly AxisTurn Swirl;
    private float effectTime;
    private bool isClosing;
    // made once: every wave closes the portals
    private readonly Action closed;

    public EnemyPortal(World world, string name, SceneObject parent) : base(world, name, parent)
    {
        Look = new Look
        {
            Shape = ShapeKind.Ring, Color = BoardLook.PortalRing, Unlit = true, RingWidth = 0.18f,
            Size = new Vector3(BoardLook.PortalDiameter, 1f, BoardLook.PortalDiameter),
        };
        Core = new SceneObject(world, name + "_Core", this)
        {
            Look = new Look
            {
                Shape = ShapeKind.Disc, Color = BoardLook.PortalCore, Unlit = true,
                Size = new Vector3(BoardLook.PortalDiameter * 0.82f, 1f, BoardLook.PortalDiameter * 0.82f),
                Offset = new Vector3(0f, -0.004f, 0f),
            },
        };
        Swirl = new AxisTurn(world, name + "_Swirl", this, Vector3.UnitY)
        {
            Look = new Look
            {
                Shape = ShapeKind.Ring, Color = BoardLook.PortalSwirl, Unlit = true, RingWidth = 0.35f,
                Size = new Vector3(BoardLook.PortalDiameter * 0.5f, 1f, BoardLook.PortalDiameter * 0.5f),
                Offset = new Vector3(0.03f, 0.002f, 0f),
            },
        };
        closed = () =>
        {
            isClosing = false;
            Hide();
        };
        SetActive(false);
    }

    /// <summary>Whether the portal is on its way out (shown, shrinking, about to hide).</summary>
    public bool IsClosing => isClosing && ActiveSelf;

    /// <summary>Starts the swirl from its beginning, with a small flare of the core.</summary>
    public void Play() => effectTime = 0f;

    public void Open()
    {
        // already on: only the swirl starts over
        if (ActiveSelf && !isClosing)
        {
            Play();
            return;
        }
        // on its way out (or hidden): grow back from wherever it is
        World.Tweens.Kill(this);
        if (!ActiveSelf) LocalScale = Vector3.Zero;
        isClosing = false;
        Show();
        Play();
        World.Tweens.Scale(this, Vector3.One, ScaleDuration, Ease.OutCubic);
    }

    public void Close()
    {
        if (!ActiveSelf || isClosing) return;
        isClosing = true;
        World.Tweens.Kill(this);
        World.Tweens.Scale(this, Vector3.Zero, ScaleDuration, Ease.InCubic).OnComplete(closed);
    }

    public void Update()
    {
        effectTime += World.Clock.DeltaTime;
        Swirl.Turn(effectTime * 4f);
        // a flare that settles over the first half second, then a gentle breathing
        float flare = MathF.Max(0f, 1f - effectTime * 2f);
        float breathe = 1f + 0.06f * MathF.Sin(effectTime * 5f);
        Core.LocalScale = new Vector3(breathe + flare * 0.35f, 1f, breathe + flare * 0.35f);
    }
}
