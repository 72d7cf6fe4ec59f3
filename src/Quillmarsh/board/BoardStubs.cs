/*
 * Gives the rest of the program the board's managers and tile to construct and call. Most manager
 * methods have empty bodies or return a fixed answer, so calling them changes no state. A few
 * places do more: MapManager builds a map name through the language manager, TileManager passes
 * jewel destruction on to the effects manager, and a Tile creates its own anchor nodes.
 */
using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Units;

namespace Quillmarsh.Board;

// Placeholder shapes of the board types so the registry stands; the board work replaces this file.

public sealed class WorldPositionGroup : Manager
{
    public WorldPositionGroup(Binder binder) : base(binder, "WorldPositionGroup") { }
    public Vector3 Get_TilePosition(int index) => Vector3.Zero;
}

public sealed class CameraGroup : Manager
{
    public CameraGroup(Binder binder) : base(binder, "CameraGroup") { }
    public void Update_Camera() { }
    public void Set_LargeSize() { }
    public void Set_BattleView(bool isBattle) { }
}

public sealed class MapManager : Manager
{
    public MapManager(Binder binder) : base(binder, "MapManager") { }
    public void Initialize(MapDifficulty difficulty, int index) { }
    public void Initialize_ChallengeMap() { }
    public void Initialize_SurvivorMap() { }
    public int Get_EnemySpawnRouteCount() => 1;
    public void Set_EnemySpawnDirectionGuidesDeactive() { }
    public void PortalActive(bool isOn, int index) { }
    /// <summary>
    /// The index counts from 0 but the name counts from 1: index 0 gives the language manager's
    /// text for the difficulty followed by " 1".
    /// </summary>
    public string Get_MapName(MapDifficulty difficulty, int index) => Binder.LanguageManager.Get_ByKey("MapDifficulty_" + difficulty) + " " + (index + 1);
}

public sealed class Tile : GameObject
{
    public int Index;
    public bool IsTaken;
    public UnitBase? PlacedUnitBase;
    public readonly SceneObject[] BuffJewelTRs = new SceneObject[4];
    public readonly int[] CurrentBuffStacks = new int[4];
    public Tile(Binder binder, SceneObject? parent) : base(binder, "Tile", parent)
    {
        // Passing this as the parent hangs the anchors under the tile; the loop bound has to match
        // the length of BuffJewelTRs.
        for (int i = 0; i < 4; i++) BuffJewelTRs[i] = new SceneObject(World, "JewelAnchor" + i, this);
    }
}

public sealed class TileManager : Manager
{
    public TileManager(Binder binder) : base(binder, "TileManager") { }
    public void Set_Stage(MapDifficulty difficulty, int index) { }
    public void ResetData() { }
    public static void Destroy_PooledJewels(Binder binder) => binder.FXManager.DestroyUnitTileBuffJewels();
    public float Get_TileBuffValue(int buffTypeIndex) => 0f;
    public void Set_UnitBaseOnTileIndex(int tileIndex, UnitBase unitBase) { }
    /// <summary>
    /// Throws for every index, so a caller never receives a null tile.
    /// </summary>
    public Tile Get_TileByIndex(int tileIndex) => throw new KeyNotFoundException();
}
