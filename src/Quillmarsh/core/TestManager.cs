using Quillmarsh.Platform;

namespace Quillmarsh;

/// <summary>
/// Developer switches for trying things out in a running battle, on keys listed in the README:
/// J lands a jewel of a random buff type on a tile by the jewel rule, T shows or hides the tile panel,
/// K hurts every live enemy by about a third of its full health (so waves and boss clears can be watched
/// before there are units to fight them), U places a unit of a random kind on a free tile, each press one
/// grade higher than the last (D up to L, then D again), O fills the arcana gauge to the next level, so its
/// offer opens the way an earned one does.
/// </summary>
public sealed class TestManager : Manager, IUpdatable
{
    public TestManager(Binder binder) : base(binder, "TestManager") { }

    public void Update()
    {
        var input = World.Input;
        if (Binder.UIManager.SettingsPopupPanel.IsOpen) return;
        if (Binder.UIManager.CurrentScreen == ScreenType.Lobby && input.WasPressed(Key.F9)) Dev_AddDiamonds();
        if (Binder.UIManager.CurrentScreen != ScreenType.Game) return;
        if (input.WasPressed(Key.J)) Dev_AddJewel();
        if (input.WasPressed(Key.T)) Dev_ToggleTilePanel();
        if (input.WasPressed(Key.K)) Dev_DamageAllEnemies();
        // with the unit popup open, U promotes its unit (a player's shortcut) instead
        if (input.WasPressed(Key.U) && !Binder.UIManager.UnitInfoPopupPanel.IsOpen) Dev_PlaceUnit();
        if (input.WasPressed(Key.O)) Dev_LevelUpArcana();
    }

    private UnitGrade nextDevGrade = UnitGrade.D;
    private readonly List<Units.UnitBase> devUnits = new();

    /// <summary>The grade the next developer unit will have.</summary>
    public UnitGrade NextDevGrade => nextDevGrade;

    /// <summary>
    /// A unit of a random kind on a random free tile, of the next grade in the cycle D..L; nothing when
    /// every tile is taken. Units of a kind are reused once they have left the board.
    /// </summary>
    public Units.UnitBase? Dev_PlaceUnit()
    {
        var tm = Binder.TileManager;
        var free = new List<int>();
        foreach (int i in tm.TileIndexes) if (!tm.Get_TargetTileIsTaken(i)) free.Add(i);
        if (free.Count == 0) return null;
        var random = Binder.Random;
        int tile = free[random.Next(free.Count)];
        var kind = (UnitType)random.Next(9);
        Units.UnitBase? unit = null;
        foreach (var u in devUnits)
            if (!u.ActiveSelf && u.UnitData.UnitType == kind) { unit = u; break; }
        if (unit == null)
        {
            unit = Units.UnitFactory.Create(Binder, kind);
            devUnits.Add(unit);
        }
        unit.CreateUnitModelOnTile(new Units.UnitData(Binder, kind, nextDevGrade), tile);
        nextDevGrade = nextDevGrade == UnitGrade.L ? UnitGrade.D : nextDevGrade + 1;
        return unit;
    }

    /// <summary>The share of its full health every live enemy loses to one press of the damage key.</summary>
    public const float DevDamageRate = 0.34f;

    /// <summary>A hit on every live enemy, credited to no unit; three presses clear the board.</summary>
    public void Dev_DamageAllEnemies()
    {
        var enemies = Binder.EnemyManager.EnemyList;
        // from the back: a death takes its enemy out of the list
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            var e = enemies[i];
            e.OnTakeDamage(new Units.DamageData(MathF.Ceiling(e.MaxHP * DevDamageRate), false, false, null));
        }
    }

    /// <summary>A thousand diamonds, to try the upgrades; saved like any other diamond income.</summary>
    public void Dev_AddDiamonds() => Binder.DataManager.Add_Currency(CurrencyType.Diamond, 1000, isShow: false);

    public void Dev_AddJewel()
    {
        if (Binder.TileManager.TileIndexes.Count == 0) return;
        Binder.TileManager.Place_Jewel((UnitTileBuff)Binder.Random.Next(4));
    }

    /// <summary>
    /// Exactly the experience the arcana level still needs, as if converted from a card: the gauge queues the
    /// offer and the card panel opens it, so nothing here bypasses the real path. Returns the level reached.
    /// </summary>
    public int Dev_LevelUpArcana()
    {
        var arcana = Binder.arcanaCardManager;
        if (arcana.CurrentArcanaLevel >= Economy.ArcanaCardManager.MaxArcanaLevel) return arcana.CurrentArcanaLevel;
        float need = arcana.ArcanaEXPTable[arcana.CurrentArcanaLevel] - arcana.CurrentArcanaEXP;
        arcana.Add_EXP(need, fromKill: false);
        return arcana.CurrentArcanaLevel;
    }

    public void Dev_ToggleTilePanel()
    {
        var panel = Binder.UIManager.TilePanel;
        if (panel.ActiveSelf) panel.Close();
        else panel.Open();
    }
}
