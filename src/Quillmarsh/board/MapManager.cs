using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Board;

/// <summary>
/// Chooses the battle's map in each mode, turns its routes into world waypoints, and runs the portals and
/// spawn-direction guides at the start of each route. Also answers the lobby: map names, icons and
/// whether the challenge and survivor modes may be entered.
/// </summary>
public sealed class MapManager : Manager
{
    public const int MaxRoutes = 4;
    /// <summary>Guides float a little above the first waypoint, portals just under them.</summary>
    public const float GuideLift = 0.05f;
    public const float PortalLift = 0.049f;

    public readonly MapData MapData;
    public readonly string[] MapIconsEasy = MapNames.IconsOf(MapDifficulty.Easy);
    public readonly string[] MapIconsNormal = MapNames.IconsOf(MapDifficulty.Normal);
    public readonly string[] MapIconsHard = MapNames.IconsOf(MapDifficulty.Hard);
    public readonly string[] MapIconsCrazy = MapNames.IconsOf(MapDifficulty.Crazy);
    public readonly SpawnDirectionGuide[] EnemySpawnDirectionGuides = new SpawnDirectionGuide[MaxRoutes];
    public readonly EnemyPortal[] EnemyPortals = new EnemyPortal[MaxRoutes];
    public List<List<Vector3>> EnemyWayPointPositions = new();
    public int EnemyRouteCount;

    /// <summary>The map of the current battle, once one of the initialisations has run.</summary>
    public (MapDifficulty Difficulty, int Index) CurrentMap { get; private set; }

    /// <summary>The map of each challenge stage by stage mod 10 (k = 0 is every tenth stage).</summary>
    private static readonly (MapDifficulty Difficulty, int Index)[] challengeMaps =
    {
        (MapDifficulty.Crazy, 2),
        (MapDifficulty.Easy, 2), (MapDifficulty.Normal, 0), (MapDifficulty.Normal, 1), (MapDifficulty.Normal, 2),
        (MapDifficulty.Hard, 0), (MapDifficulty.Hard, 1), (MapDifficulty.Hard, 2),
        (MapDifficulty.Crazy, 0), (MapDifficulty.Crazy, 1),
    };

    /// <summary>Survivor map i is played on difficulty i with these map indexes: E3, N1, H3, C3.</summary>
    private static readonly int[] survivorMapIndexes = { 2, 0, 2, 2 };

    public MapManager(Binder binder) : base(binder, "MapManager")
    {
        var board = binder.WorldPositionGroup;
        MapData = new MapData(board);
        for (int i = 0; i < MaxRoutes; i++)
        {
            EnemySpawnDirectionGuides[i] = new SpawnDirectionGuide(World, "EnemySpawnDirectionGuide" + i, board);
            EnemyPortals[i] = new EnemyPortal(World, "EnemyPortal" + i, board);
        }
    }

    // ---- choosing the map -----------------------------------------------------------------------

    public static (MapDifficulty Difficulty, int Index) Get_ChallengeMap(int stage) => challengeMaps[((stage % 10) + 10) % 10];

    public static (MapDifficulty Difficulty, int Index) Get_SurvivorMap(int survivorMapIndex)
    {
        if ((uint)survivorMapIndex > 3) throw new ArgumentOutOfRangeException(nameof(survivorMapIndex), survivorMapIndex, "a survivor map is 0-3");
        return ((MapDifficulty)survivorMapIndex, survivorMapIndexes[survivorMapIndex]);
    }

    /// <summary>Routes of a normal battle (the battle lays its tiles right after).</summary>
    public void Initialize(MapDifficulty difficulty, int index) => Prepare_Routes(difficulty, index);

    public void Initialize_ChallengeMap()
    {
        var (d, m) = Get_ChallengeMap(Binder.ChallengeModeManager.Get_CurrentStage());
        Binder.TileManager.Set_Stage(d, m);
        Prepare_Routes(d, m);
    }

    public void Initialize_SurvivorMap()
    {
        var (d, m) = Get_SurvivorMap(Binder.GameManager.CurSurvivorMapIndex);
        Binder.TileManager.Set_Stage(d, m);
        Prepare_Routes(d, m);
    }

    /// <summary>Routes of the current battle: by difficulty, by survivor map, or by the challenge stage.</summary>
    public int Get_EnemySpawnRouteCount() => Binder.GameManager.CurMode.Get_RouteCount();

    private void Prepare_Routes(MapDifficulty difficulty, int index)
    {
        EnumCheck.Defined(difficulty, nameof(difficulty));
        CurrentMap = (difficulty, index);
        EnemyRouteCount = Get_EnemySpawnRouteCount();
        EnemyWayPointPositions = new List<List<Vector3>>(EnemyRouteCount);
        for (int i = 0; i < MaxRoutes; i++)
        {
            EnemySpawnDirectionGuides[i].Hide();
            World.Tweens.Kill(EnemyPortals[i]);
            EnemyPortals[i].Hide();
        }
        for (int r = 0; r < EnemyRouteCount; r++)
        {
            var waypoints = MapData.Get_EnemyWayPointPositions(difficulty, index, r);
            EnemyWayPointPositions.Add(waypoints);
            if (waypoints.Count == 0 || r >= MaxRoutes) continue;
            var guide = EnemySpawnDirectionGuides[r];
            guide.Set_Direction(MapData.Get_EnemySpawnDirection(difficulty, index, r));
            guide.Position = waypoints[0] + new Vector3(0f, GuideLift, 0f);
            guide.Show();
            EnemyPortals[r].Position = waypoints[0] + new Vector3(0f, PortalLift, 0f);
            PortalActive(true, r);
        }
    }

    public List<Vector3> Get_EnemyWaypointPositions(int spawnRoute)
    {
        if ((uint)spawnRoute >= (uint)EnemyWayPointPositions.Count)
            throw new ArgumentOutOfRangeException(nameof(spawnRoute), spawnRoute, $"this battle has {EnemyWayPointPositions.Count} routes");
        return EnemyWayPointPositions[spawnRoute];
    }

    // ---- portals and guides ---------------------------------------------------------------------

    /// <summary>Shows (growing in over 0.25 s, or restarting its swirl when already on) or hides (shrinking away) a route's portal.</summary>
    public void PortalActive(bool isOn, int index)
    {
        if ((uint)index >= MaxRoutes) throw new ArgumentOutOfRangeException(nameof(index), index, "a route slot is 0-3");
        if (isOn) EnemyPortals[index].Open();
        else EnemyPortals[index].Close();
    }

    public void Set_EnemySpawnDirectionGuidesDeactive()
    {
        foreach (var g in EnemySpawnDirectionGuides) g.Hide();
    }

    // ---- names and icons ------------------------------------------------------------------------

    public string Get_MapName(MapDifficulty difficulty, int index)
    {
        EnumCheck.Defined(difficulty, nameof(difficulty));
        string name = Binder.LanguageManager.Get_ByKey("MapDifficulty_" + difficulty);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", name, index + 1);
    }

    public string Get_MapIcon(MapDifficulty difficulty, int index)
    {
        var icons = difficulty switch
        {
            MapDifficulty.Easy => MapIconsEasy,
            MapDifficulty.Normal => MapIconsNormal,
            MapDifficulty.Hard => MapIconsHard,
            MapDifficulty.Crazy => MapIconsCrazy,
            _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "not a map difficulty"),
        };
        if ((uint)index >= icons.Length) throw new ArgumentOutOfRangeException(nameof(index), index, "a map index is 0-2");
        return icons[index];
    }

    /// <summary>The icon of the map that a challenge stage count lands on (stage mod 10, as the ladder cycles).</summary>
    public string Get_ChallengeMapIcon(int saveClearedChallengeStage)
    {
        var (d, m) = Get_ChallengeMap(saveClearedChallengeStage);
        return Get_MapIcon(d, m);
    }

    // ---- entry conditions -----------------------------------------------------------------------

    /// <summary>
    /// The deck must suit the stage's negative features: no unit of a restricted attack type, and exactly four
    /// or five kinds when the deck size is fixed. A refusal opens the information popup on its challenge page.
    /// </summary>
    public bool IsQualifiedEnterChallengeMapCondition()
    {
        if (Is_DeckFitForChallenge()) return true;
        Binder.UIManager.OpenInfoPopup(3);
        return false;
    }

    /// <summary>The same rule without the popup, for panels that only want to know.</summary>
    public bool Is_DeckFitForChallenge()
    {
        var c = Binder.ChallengeModeManager;
        if (c.Has(ChallengeNegativeOptionType.근접유닛사용제한) && HasUnitTypeInDeck(AttackType.Melee)) return false;
        if (c.Has(ChallengeNegativeOptionType.원거리유닛사용제한) && HasUnitTypeInDeck(AttackType.Range)) return false;
        if (c.Has(ChallengeNegativeOptionType.마법유닛사용제한) && HasUnitTypeInDeck(AttackType.Magic)) return false;
        int kinds = 0;
        foreach (int unit in Binder.DataManager.Save.UnitDeck)
            if (unit >= 0) kinds++;
        if (c.Has(ChallengeNegativeOptionType.유닛덱4개) && kinds != 4) return false;
        if (c.Has(ChallengeNegativeOptionType.유닛덱5개) && kinds != 5) return false;
        return true;
    }

    /// <summary>Whether a filled deck slot holds a kind of the attack type (the kind's value modulo 3).</summary>
    public bool HasUnitTypeInDeck(AttackType type)
    {
        foreach (int unit in Binder.DataManager.Save.UnitDeck)
            if (unit >= 0 && Units.UnitKind.AttackTypeOf((UnitType)unit) == type) return true;
        return false;
    }

    /// <summary>Survivor runs need every unit kind unlocked.</summary>
    public bool IsQualifiedEnterSurvivorMapCondition()
    {
        var unlocked = Binder.DataManager.Save.UnitUnlocks;
        int kinds = Enum.GetValues<UnitType>().Length;
        if (unlocked.Length < kinds) return false;
        for (int i = 0; i < kinds; i++) if (!unlocked[i]) return false;
        return true;
    }
}
