using System.Collections;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Economy;

/// <summary>How the L-grade button of a deck slot stands.</summary>
public enum LGradeUnitButtonStatus { Qualified = 0, NotQualified = 1, Owned = 2, Empty = 3 }

/// <summary>
/// The battle's unit economy: random cards for gold, the on-fire buff for diamonds, promotions, sacrifices,
/// the L-grade conditions, and the list of units standing on the board that everyone broadcasts to.
/// </summary>
public sealed class UnitManager : Manager
{
    public const int KindCount = 9;
    public const float OnFireSeconds = 10f;
    public const int LGradeDiamondPrice = 150;

    /// <summary>One D-grade record per kind, for unlock costs and displays.</summary>
    public readonly UnitData[] UnitData;

    /// <summary>One pool of placed-unit objects per kind; a pool exists once its kind has a builder.</summary>
    public readonly PoolSystem?[] UnitPSs = new PoolSystem?[KindCount];

    /// <summary>
    /// How to make one unit object of a kind (the kinds' own classes live with the units). A kind without a
    /// builder cannot be placed yet; placement refuses it instead of inventing a stand-in.
    /// </summary>
    public readonly Func<Binder, SceneObject, UnitBase>?[] UnitBuilders = new Func<Binder, SceneObject, UnitBase>?[KindCount];

    /// <summary>The units standing on the board, in order of placement.</summary>
    public readonly List<UnitBase> UnitsOnBoard = new();

    /// <summary>The same list under the name the card rules use.</summary>
    public List<UnitBase> OwnedUnitBaseList => UnitsOnBoard;

    public UnitCardPanel UnitCardPanel => Binder.UIManager.UnitCardPanel;

    /// <summary>The purchase buttons and conversion panels of the battle screen (set when the screen is made).</summary>
    public BattleBottomPanel? BottomPanel;

    /// <summary>A battle reset: the screen puts its lock covers back.</summary>
    public event Action? BattleReset;

    /// <summary>Whether the on-fire buff is burning (every hit is multiplied, curses are ignored).</summary>
    public bool IsOnFireBuff;
    public int UnitPurchaseCount;
    public int HighUnitPurchaseCount;
    public int DamageDoubleUpCount;
    public readonly List<int> PickableUnitIndexes = new(KindCount);

    /// <summary>A promotion resolved: the unit and whether it went up (the unit popup listens).</summary>
    public event Action<UnitBase, bool>? PromotionResolved;
    /// <summary>An RRR unit arrived on the board or by promotion (the L-grade button listens).</summary>
    public event Action<UnitBase>? RRRUnitAcquired;
    /// <summary>Units of a kind were consumed for an L-grade production (the L-grade button listens).</summary>
    public event Action? UnitConsumed;
    /// <summary>The on-fire buff started (true) or ended (false); the screen shows its banner meanwhile.</summary>
    public event Action<bool>? OnFireBuffChanged;

    /// <summary>Success chance of a promotion from each grade; RRR and L cannot be promoted.</summary>
    public static readonly IReadOnlyDictionary<UnitGrade, float> PromotionChanceTable = new Dictionary<UnitGrade, float>
    {
        [UnitGrade.D] = 0.95f, [UnitGrade.C] = 0.8f, [UnitGrade.B] = 0.6f, [UnitGrade.A] = 0.3f, [UnitGrade.S] = 0.15f,
        [UnitGrade.SS] = 0.1f, [UnitGrade.SSS] = 0.07f, [UnitGrade.R] = 0.04f, [UnitGrade.RR] = 0.02f,
    };

    private static readonly int[] PromoteDice = { 1, 1, 1, 2, 2, 2, 3, 3, 3 };

    /// <summary>
    /// Percent chance of each grade for a new unit card, one column per level (0-9) of the rank-up upgrade.
    /// Each column sums to 100; the roll never reads the RRR row (RRR is whatever the others leave).
    /// </summary>
    public static readonly IReadOnlyDictionary<UnitGrade, float[]> GradeChanceTable = new Dictionary<UnitGrade, float[]>
    {
        [UnitGrade.D] = new[] { 45.43f, 42.05f, 38.67f, 35.29f, 31.91f, 28.53f, 25.15f, 21.77f, 18.39f, 15.01f },
        [UnitGrade.C] = new[] { 31f, 29.56f, 28.12f, 26.68f, 25.24f, 23.8f, 22.36f, 20.92f, 19.48f, 18.04f },
        [UnitGrade.B] = new[] { 13f, 14f, 15f, 16f, 17f, 18f, 19f, 20f, 21f, 22f },
        [UnitGrade.A] = new[] { 4.7f, 6.96f, 9.22f, 11.48f, 13.74f, 16f, 18.26f, 20.52f, 22.78f, 25.04f },
        [UnitGrade.S] = new[] { 3f, 3.6f, 4.2f, 4.8f, 5.4f, 6f, 6.6f, 7.2f, 7.8f, 8.4f },
        [UnitGrade.SS] = new[] { 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 5.5f, 6f },
        [UnitGrade.SSS] = new[] { 0.86f, 1.12f, 1.38f, 1.64f, 1.9f, 2.16f, 2.42f, 2.68f, 2.94f, 3.2f },
        [UnitGrade.R] = new[] { 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f },
        [UnitGrade.RR] = new[] { 0.1f, 0.17f, 0.24f, 0.31f, 0.38f, 0.45f, 0.52f, 0.59f, 0.66f, 0.73f },
        [UnitGrade.RRR] = new[] { 0.01f, 0.04f, 0.07f, 0.1f, 0.13f, 0.16f, 0.19f, 0.22f, 0.25f, 0.28f },
    };

    /// <summary>Diamond price of the first seven on-fire buffs of a battle; later ones follow a line.</summary>
    public static readonly int[] OnFireCost = { 1, 5, 10, 25, 50, 75, 100 };

    private readonly Wait tenSec = Wait.Seconds(OnFireSeconds);
    private const string OnFireRoutine = "OnFireBuff";
    private readonly List<UnitBase> unitbaseOnTileList = new();
    private readonly List<UnitBase> noneCCUnitBaseList = new();

    public UnitManager(Binder binder) : base(binder, "UnitManager")
    {
        UnitData = new UnitData[KindCount];
        // every kind is built by its own class; tests may swap a builder for a stand-in of their own
        for (int k = 0; k < KindCount; k++)
        {
            var kind = (UnitType)k;
            UnitBuilders[k] = (b, parent) => Units.UnitFactory.Create(b, kind, parent);
        }
    }

    public override void Start()
    {
        // the records read the upgrades, which exist only once every manager does
        for (int k = 0; k < KindCount; k++) UnitData[k] = new UnitData(Binder, (UnitType)k, UnitGrade.D);
    }

    // ---- prices ---------------------------------------------------------------------------------

    /// <summary>Cheaper cards for a deck of four to six kinds, so a narrow deck does not pay for its focus twice.</summary>
    public float Get_UnitDeckCountEffectUnitCostMultiplier() => Get_UnitDeckUnitCount() switch
    {
        <= 3 => 1f,
        4 => 0.95f,
        5 => 0.88f,
        6 => 0.8f,
        _ => 1f,
    };

    public float Get_RandomUnitCardCost() => Binder.GameManager.CurMode.Get_UnitCardPriceFactor() * (50f + 15f * UnitPurchaseCount);

    public float Get_RandomHighUnitCardCost() => Binder.GameManager.CurMode.Get_UnitCardPriceFactor() * (300f + 50f * HighUnitPurchaseCount);

    /// <summary>Diamonds for the next on-fire buff of this battle.</summary>
    public int Get_DamageDoubleUpCost()
    {
        int k = DamageDoubleUpCount; // buffs already bought; the next is the (k+1)-th
        return k < OnFireCost.Length ? OnFireCost[k] : 125 + 25 * (k - OnFireCost.Length);
    }

    /// <summary>Dice for promoting a unit of the grade.</summary>
    public int Get_PromoteCost(UnitGrade unitGrade)
    {
        if ((uint)unitGrade >= (uint)PromoteDice.Length)
            throw new ArgumentOutOfRangeException(nameof(unitGrade), unitGrade, "this grade cannot be promoted");
        return PromoteDice[(int)unitGrade];
    }

    /// <summary>The success chance of a promotion from the grade, with the challenge features.</summary>
    public float Get_PromotionChance(UnitGrade unitGrade)
    {
        if (!PromotionChanceTable.TryGetValue(unitGrade, out float chance))
            throw new ArgumentOutOfRangeException(nameof(unitGrade), unitGrade, "this grade cannot be promoted");
        return Binder.GameManager.CurMode.Adjust_PromotionChance(chance);
    }

    // ---- purchases ------------------------------------------------------------------------------

    public void OnClick_RandomUnitPurchase()
    {
        if (UnitCardPanel.Get_InventoryIsFull() || !Binder.DataManager.Purchase(CurrencyType.Gold, Get_RandomUnitCardCost()))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        UnitPurchaseCount++;
        CreateNewUnitCard(Get_RandomUnitTypeIndex(), false);
        Binder.TutorialManager.Open(2);
        Binder.UIManager.GameUI.Update_UI();
        BottomPanel?.Refresh_Prices();
    }

    public void OnClick_RandomHighUnitPurchase()
    {
        if (UnitCardPanel.Get_InventoryIsFull() || !Binder.DataManager.Purchase(CurrencyType.Gold, Get_RandomHighUnitCardCost()))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        HighUnitPurchaseCount++;
        CreateNewUnitCard(Get_RandomUnitTypeIndex(), true);
        Binder.UIManager.GameUI.Update_UI();
        BottomPanel?.Refresh_Prices();
    }

    public void OnClick_DamageDoubleUpButton()
    {
        if (IsOnFireBuff || !Binder.DataManager.Purchase(CurrencyType.Diamond, Get_DamageDoubleUpCost()))
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_Denied);
            return;
        }
        Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
        DamageDoubleUpCount++;
        Binder.UIManager.GameUI.Update_UI();
        BottomPanel?.Refresh_Prices();
        StartRoutine(OnFireRoutine, OnFireBuff());
    }

    private IEnumerator OnFireBuff()
    {
        IsOnFireBuff = true;
        OnFireBuffChanged?.Invoke(true);
        Binder.GameManager.CurMode.OnFireBuffStarted();
        yield return tenSec;
        IsOnFireBuff = false;
        OnFireBuffChanged?.Invoke(false);
    }

    /// <summary>The kind of a new card: any kind on a survivor map, else one of the deck's.</summary>
    public int Get_RandomUnitTypeIndex()
    {
        var random = Binder.Random;
        if (Binder.GameManager.CurMode.DrawsEveryKind) return random.Next(KindCount);
        PickableUnitIndexes.Clear();
        foreach (int unit in Binder.DataManager.Save.UnitDeck)
            if (unit != -1) PickableUnitIndexes.Add(unit);
        // a record with an empty deck cannot start a battle; Swordsman keeps a broken one playable
        if (PickableUnitIndexes.Count == 0) return (int)UnitType.Swordsman;
        return PickableUnitIndexes[random.Next(PickableUnitIndexes.Count)];
    }

    /// <summary>The grade of a new card before the purchase kind is applied.</summary>
    public UnitGrade Roll_Grade()
    {
        int v = Math.Clamp(Binder.UpgradeManager.Get_CurLevel(UpgradeType.UnitRankUpChance), 0, 9);
        float r = (float)(Binder.Random.NextDouble() * 100.0);
        float sum = 0f;
        for (var g = UnitGrade.D; g <= UnitGrade.RR; g++)
        {
            sum += GradeChanceTable[g][v];
            if (sum >= r) return g;
        }
        return UnitGrade.RRR;
    }

    /// <summary>A high purchase lands two grades above the roll, never past RRR.</summary>
    public static UnitGrade Get_HighGrade(UnitGrade rolled) => (UnitGrade)Math.Min((int)rolled + 2, (int)UnitGrade.RRR);

    public void CreateNewUnitCard(int unitTypeIndex, bool isHigh)
    {
        var grade = Roll_Grade();
        if (isHigh) grade = Get_HighGrade(grade);
        else grade = Binder.GameManager.CurMode.Adjust_BoughtGrade(grade);
        UnitCardPanel.CreateNewCard(new UnitData(Binder, (UnitType)unitTypeIndex, grade), true);
    }

    public void CreateNewUnitCardWithCustomGrade(int unitTypeIndex, UnitGrade grade) =>
        UnitCardPanel.CreateNewCard(new UnitData(Binder, (UnitType)unitTypeIndex, grade), true);

    public void CreateLGradeCard(int unitTypeIndex) =>
        UnitCardPanel.CreateNewCard(new UnitData(Binder, (UnitType)unitTypeIndex, UnitGrade.L), true);

    // ---- promotion ------------------------------------------------------------------------------

    /// <summary>Rolls a promotion; the caller has already paid the dice, which are spent either way.</summary>
    public void PromoteUnit(UnitBase? targetUnitBase)
    {
        if (targetUnitBase == null) return;
        float chance = Get_PromotionChance(targetUnitBase.Grade);
        if (Binder.Random.NextDouble() < chance)
        {
            targetUnitBase.Promote();
            Binder.SoundManager.PlaySFX(SFXType.Unit_Promoted);
            PromotionResolved?.Invoke(targetUnitBase, true);
            if (targetUnitBase.Grade == UnitGrade.RRR) RRRUnitAcquired?.Invoke(targetUnitBase);
        }
        else
        {
            Binder.SoundManager.PlaySFX(SFXType.UI_OnButton);
            PromotionResolved?.Invoke(targetUnitBase, false);
        }
    }

    // ---- counting -------------------------------------------------------------------------------

    private int CountOnBoard(int unitTypeIndex, UnitGrade grade)
    {
        int n = 0;
        for (int i = 0; i < UnitsOnBoard.Count; i++)
        {
            var u = UnitsOnBoard[i];
            if (u.Grade == grade && (unitTypeIndex < 0 || (int)u.UnitData.UnitType == unitTypeIndex)) n++;
        }
        return n;
    }

    /// <summary>Whether the player holds at least the amount of units of the grade (on the board and in hand).</summary>
    public bool Has_Units(UnitGrade grade, int amount) =>
        CountOnBoard(-1, grade) + UnitCardPanel.Get_CardCountByGrade(grade) >= amount;

    public bool Has_Units(int unitTypeIndex, UnitGrade grade, int amount) =>
        CountOnBoard(unitTypeIndex, grade) + UnitCardPanel.Get_CardCountByGrade(unitTypeIndex, grade) >= amount;

    public bool Has_LGradeUnit(int unitTypeIndex) =>
        CountOnBoard(unitTypeIndex, UnitGrade.L) > 0 || UnitCardPanel.Has_LGradeCard(unitTypeIndex);

    public bool Has_TargetGradeUnitInUnitcardPanel(UnitGrade grade) => UnitCardPanel.Get_CardCountByGrade(grade) > 0;

    public bool Has_TwoCards(int unitTypeIndex) => Has_Units(unitTypeIndex, UnitGrade.RRR, 2);

    public bool Has_OneCardsWithDia(int unitTypeIndex) =>
        Has_Units(unitTypeIndex, UnitGrade.RRR, 1) && Binder.DataManager.Save.Dia >= LGradeDiamondPrice;

    public LGradeUnitButtonStatus IsQualifiedToProduceLGradeWithConditions(int unitTypeIndex)
    {
        if (unitTypeIndex == -1) return LGradeUnitButtonStatus.Empty;
        if (Has_LGradeUnit(unitTypeIndex)) return LGradeUnitButtonStatus.Owned;
        if (Has_OneCardsWithDia(unitTypeIndex) || Has_TwoCards(unitTypeIndex)) return LGradeUnitButtonStatus.Qualified;
        return LGradeUnitButtonStatus.NotQualified;
    }

    /// <summary>
    /// Whether some kind without an L unit could have one now: two RRR of it, or one and the diamonds.
    /// The L button asks every step, so the board and the hand are counted once for all kinds rather than
    /// three times a kind.
    /// </summary>
    public bool IsAvailableToProduceLGrade()
    {
        Span<int> ls = stackalloc int[KindCount];
        Span<int> rrrs = stackalloc int[KindCount];
        for (int i = 0; i < UnitsOnBoard.Count; i++) Tally(UnitsOnBoard[i].UnitData, ls, rrrs);
        var cards = UnitCardPanel.UnitCards;
        for (int i = 0; i < cards.Length; i++)
            if (cards[i].IsInUse && cards[i].UnitData is { } d) Tally(d, ls, rrrs);
        for (int k = 0; k < KindCount; k++)
            if (ls[k] == 0 && (rrrs[k] >= 2 || (rrrs[k] >= 1 && Binder.DataManager.Save.Dia >= LGradeDiamondPrice))) return true;
        return false;
    }

    private static void Tally(UnitData d, Span<int> ls, Span<int> rrrs)
    {
        int k = (int)d.UnitType;
        if ((uint)k >= KindCount) return;
        if (d.UnitGrade == UnitGrade.L) ls[k]++;
        else if (d.UnitGrade == UnitGrade.RRR) rrrs[k]++;
    }

    /// <summary>How many L-grade units stand on the board; each adds a tenth to every hit.</summary>
    public int Get_LGradeOnTileCount() => CountOnBoard(-1, UnitGrade.L);

    public int Get_UnitCountsOnTileByAttackType(AttackType attackType)
    {
        int n = 0;
        for (int i = 0; i < UnitsOnBoard.Count; i++) if (UnitsOnBoard[i].UnitData.AttackType == attackType) n++;
        return n;
    }

    public int Get_UnitCountsOnTileByUnitType(UnitType unitType)
    {
        int n = 0;
        for (int i = 0; i < UnitsOnBoard.Count; i++) if (UnitsOnBoard[i].UnitData.UnitType == unitType) n++;
        return n;
    }

    /// <summary>A random unit on the board that is neither frozen nor weak, for an elite's curse; none if all are.</summary>
    public UnitBase? Get_RandomUnitNoneCCOnTile()
    {
        noneCCUnitBaseList.Clear();
        for (int i = 0; i < UnitsOnBoard.Count; i++)
        {
            var u = UnitsOnBoard[i];
            if (!u.IsOnCC() && u.ActiveInHierarchy) noneCCUnitBaseList.Add(u);
        }
        return noneCCUnitBaseList.Count == 0 ? null : noneCCUnitBaseList[Binder.Random.Next(noneCCUnitBaseList.Count)];
    }

    public int Get_UnitDeckUnitCount() => Binder.DataManager.Save.Get_UnitDeckCount();

    /// <summary>The cheapest kind still locked in the record, for the lobby's reminder dot.</summary>
    public int Get_LowestCost()
    {
        int lowest = int.MaxValue;
        var save = Binder.DataManager.Save;
        for (int k = 0; k < KindCount; k++)
        {
            int cost = Units.UnitData.Get_UnlockCost((UnitType)k);
            if (cost > 0 && !save.UnitUnlocks[k] && cost < lowest) lowest = cost;
        }
        return lowest;
    }

    // ---- removal --------------------------------------------------------------------------------

    /// <summary>Cards of the grade go first (lowest slots first), then units on the board in placement order.</summary>
    public void SacrificeRandomUnits(UnitGrade grade, int amount) => Sacrifice(-1, grade, amount);

    public void SacrificeTargetUnits(UnitType unitType, UnitGrade grade, int amount)
    {
        Sacrifice((int)unitType, grade, amount);
        UnitConsumed?.Invoke();
    }

    public void SacrificeTargetGradeUnitInUnitcardPanel(UnitGrade grade) => UnitCardPanel.RemoveCard(grade);

    private void Sacrifice(int unitTypeIndex, UnitGrade grade, int amount)
    {
        int removed = unitTypeIndex < 0 ? UnitCardPanel.RemoveCards(grade, amount) : UnitCardPanel.RemoveCards((UnitType)unitTypeIndex, grade, amount);
        int left = amount - removed;
        if (left <= 0) return;
        // collect first: each Deactive takes the unit out of the list being walked
        unitbaseOnTileList.Clear();
        for (int i = 0; i < UnitsOnBoard.Count && unitbaseOnTileList.Count < left; i++)
        {
            var u = UnitsOnBoard[i];
            if (u.Grade == grade && (unitTypeIndex < 0 || (int)u.UnitData.UnitType == unitTypeIndex)) unitbaseOnTileList.Add(u);
        }
        foreach (var u in unitbaseOnTileList) u.Deactive(true);
        unitbaseOnTileList.Clear();
    }

    // ---- the board list -------------------------------------------------------------------------

    public void OnUnitPlacedOnTile(UnitBase unit)
    {
        unit.UR.Show(forSec: true, isOn: true);
        if (!UnitsOnBoard.Contains(unit)) UnitsOnBoard.Add(unit);
        if (unit.Grade == UnitGrade.RRR) RRRUnitAcquired?.Invoke(unit);
    }

    /// <summary>A unit left the board.</summary>
    public void OnUnitDeactive(UnitBase unit) => UnitsOnBoard.Remove(unit);

    /// <summary>Every owned unit forgets a dead enemy.</summary>
    public void OnEnemyDeath(Enemies.Enemy enemy)
    {
        for (int i = 0; i < UnitsOnBoard.Count; i++) UnitsOnBoard[i].OnEnemyDeath(enemy);
    }

    public void OnArcanaCardGet()
    {
        for (int i = 0; i < UnitsOnBoard.Count; i++) UnitsOnBoard[i].Update_ArcanaCardEffects();
    }

    public void Update_WeaponOnTileUnits()
    {
        for (int i = 0; i < UnitsOnBoard.Count; i++) UnitsOnBoard[i].Update_SurvivorModeEquimentEffect();
    }

    public void ClearCCAllUnitsOnTile()
    {
        for (int i = 0; i < UnitsOnBoard.Count; i++) UnitsOnBoard[i].CleanseByOnFireBuff();
    }

    /// <summary>The pools of every kind's shots (arrows, fire balls, axes...), filled as the kinds are made.</summary>
    public readonly List<PoolSystem> CarrierPools = new();

    /// <summary>Puts every shot in flight back into its pool: a cleared route leaves no ball hanging in the air.</summary>
    public void End_CarriersInFlight()
    {
        CarrierPools.RemoveAll(p => p.IsDestroyed);
        for (int i = 0; i < CarrierPools.Count; i++) CarrierPools[i].DeActiveAll();
    }

    public void Set_AllUnitsOnTileAnimActive(bool isOn)
    {
        // an animator the world does not tick stands still, clip and events included
        for (int i = 0; i < UnitsOnBoard.Count; i++)
        {
            var u = UnitsOnBoard[i];
            // a unit destroyed on the way back to the lobby has no animation left to wake
            if (u.IsDestroyed || u.ModelTR.IsDestroyed) continue;
            if (isOn) World.RegisterAnimator(u.ModelTR, u.AttackAnim);
            else World.UnregisterAnimator(u.AttackAnim);
        }
    }

    // ---- pools and lifecycle --------------------------------------------------------------------

    /// <summary>The pool of a kind, made on first use; none while the kind has no builder.</summary>
    public PoolSystem? Get_UnitPool(UnitType unitType)
    {
        int k = (int)Units.UnitData.CheckType(unitType);
        if (UnitPSs[k] != null) return UnitPSs[k];
        var build = UnitBuilders[k];
        if (build == null) return null;
        var parent = Binder.WorldPositionGroup;
        UnitPSs[k] = new PoolSystem(World, "UnitPS_" + unitType, ps => build(Binder, ps.Container), parent, initCreateAmount: 0);
        return UnitPSs[k];
    }

    public void ResetData()
    {
        UnitPurchaseCount = 0;
        HighUnitPurchaseCount = 0;
        DamageDoubleUpCount = 0;
        StopRoutine(OnFireRoutine);
        if (IsOnFireBuff) OnFireBuffChanged?.Invoke(false);
        IsOnFireBuff = false;
        // a clear panel may have stilled the board; pooled units come back moving
        Set_AllUnitsOnTileAnimActive(true);
        UnitsOnBoard.Clear();
        BattleReset?.Invoke();
        foreach (var ps in UnitPSs) ps?.DeActiveAll();
    }

    public void Destroy_PooledUnits()
    {
        foreach (var ps in UnitPSs) ps?.DestroyAllPooledObjects();
    }

    // ---- presentation lookups -------------------------------------------------------------------

    public Rgba Get_UnitCardColorByGrade(int unitGrade) => Palette.Grades[(int)Units.UnitData.CheckGrade((UnitGrade)unitGrade)];
}
