using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>The jewel that marks one stack of a tile buff: a small faceted gem that turns slowly.</summary>
public sealed class TileBuffJewel : AxisTurn, IUpdatable
{
    public readonly UnitTileBuff Type;

    public TileBuffJewel(World world, UnitTileBuff type, SceneObject? parent) : base(world, "Jewel_" + type, parent, Vector3.UnitY)
    {
        Type = type;
        Look = new Look { Shape = ShapeKind.Gem, Color = EffectStyles.TileBuffColours[(int)type], Size = new Vector3(0.16f, 0.045f, 0.16f) };
    }

    public void Update()
    {
        // Turns about its own vertical axis; the (2, 8, 2) scale makes it a tall gem.
        Turn((float)(World.Clock.Time * 1.2 + (int)Type));
    }
}
