using Quillmarsh.Modes;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;

namespace Quillmarsh.Economy;

/// <summary>One arcana card of the battle: its kind and how many times it has been taken (0 = not owned).</summary>
public sealed class ArcanaCardData
{
    public readonly ArcanaCardType CardType;
    public int Level;

    public ArcanaCardData(ArcanaCardType cardType)
    {
        CardType = EnumCheck.Defined(cardType, nameof(cardType));
    }
}

/// <summary>
/// The battle's second progression track: arcana experience from kills and converted cards, the arcana
/// level it buys, the three-card offers each level earns, and the card levels the units read.
/// <para>
/// The HUD gauge, the card panel and the collection icons listen to the events below rather than being
/// called directly, so this manager runs the same with or without them:
/// <list type="bullet">
/// <item><see cref="GaugeChanged"/> (rate, levels gained) after every experience change: the gauge's fill
/// and, when levels were gained, one queued offer per level. The level-up sound is played here, so the
/// gauge only animates.</item>
/// <item><see cref="OffersQueued"/> (levels gained) when at least one level was gained.</item>
/// <item><see cref="DataReset"/> when the battle's arcana is cleared: the gauge empties its offer queue and
/// the collection icons hide.</item>
/// <item><see cref="CardsOpened"/> when a new offer is in <see cref="ThreeCards"/> and the card panel should open.</item>
/// <item><see cref="CardAdded"/> (type, collection slot) when a card is taken: the slot is the collection
/// icon that shows it (the icon already showing the type, or the first free one).</item>
/// </list>
/// </para>
/// </summary>
public sealed class ArcanaCardManager : Manager
{
    public const int MaxArcanaLevel = 200;
    public const int MaxCardLevel = 3;
    public const int RerollsPerBattle = 3;
    public const int OfferSize = 3;
    public const int GeneralCardCount = 4;
    public const int CardCount = GeneralCardCount + 2 * SAVE.UnitTypeCount;
    /// <summary>The arcana booster raises kill experience only; converted cards are not raised.</summary>
    public const float BoosterFactor = 1.2f;
    /// <summary>Experience of one kill before the difficulty, the route count and the tile buff.</summary>
    public const float KillEXP = 5f;
    /// <summary>Each challenge feature moves the kill experience multiplier by this much.</summary>
    public const float ChallengeFeatureEXPTerm = 0.15f;
    /// <summary>Extra kill-gold multiplier per level of the kill-gold card, and its chance per kill.</summary>
    public const float KillGoldBoostPerLevel = 0.05f;
    public const float KillGoldBoostChance = 0.5f;

    /// <summary>Card face per card level 0-3; level 3 is also the kill-gold card's face.</summary>
    public readonly string[] CardSprites = { "arcana_card_lv0", "arcana_card_lv1", "arcana_card_lv2", "arcana_card_lv3" };

    /// <summary>Icon frames for card levels 1-3 (the same colours as the level tags of the texts), then gold.</summary>
    public readonly Rgba[] IconFrameColors = { Rgba.Hex("#007AA8"), Rgba.Hex("#00CC33"), Rgba.Hex("#DD00B5"), Rgba.Hex("#FFC93C") };

    /// <summary>The battle's cards, index = <see cref="ArcanaCardType"/> value.</summary>
    public readonly List<ArcanaCardData> CardDataList = new(CardCount);

    /// <summary>The current offer; a slot is null when fewer than three cards could be offered.</summary>
    public readonly ArcanaCardData?[] ThreeCards = new ArcanaCardData?[OfferSize];

    /// <summary>Cards at their top level, never offered again (the kill-gold card has no top level).</summary>
    public readonly List<ArcanaCardType> OwnedLv3CardsList = new(CardCount);

    /// <summary>The HUD collection: the card each icon shows, in the order the cards were first taken.</summary>
    public readonly List<ArcanaCardType> ArcanaCardCollection = new(CardCount);

    /// <summary>One icon id per card, index = type.</summary>
    public readonly string[] CardIcons = BuildCardIcons();

    /// <summary>Rerolls left in this battle.</summary>
    public int ReRollCount;

    /// <summary>Entry j is the experience from level j to level j + 1.</summary>
    public readonly int[] ArcanaEXPTable = new int[MaxArcanaLevel];

    /// <summary>Experience within the current level.</summary>
    public float CurrentArcanaEXP;
    public int CurrentArcanaLevel;

    /// <summary>Set at battle start by the arcana booster.</summary>
    public bool HasBooster;

    private readonly List<int> pickableCardIndexList = new(CardCount);

    public event Action<float, int>? GaugeChanged;
    public event Action<int>? OffersQueued;
    public event Action? DataReset;
    public event Action? CardsOpened;
    public event Action<ArcanaCardType, int>? CardAdded;

    // Card values by card level 0-3; level 0 is what a unit has without the card. The kill-gold card has no
    // table: it grows without limit.
    private static readonly float[][] FirstValues =
    {
        new[] { 0f, 0.1f, 0.25f, 0.5f },        // Melee_CritChance
        new[] { 0f, 0.1f, 0.25f, 0.5f },        // Range_CritChance
        new[] { 0f, 0.1f, 0.25f, 0.5f },        // Magic_CastCD
        Array.Empty<float>(),                    // All_KillGoldBoost
        new[] { 1.0f, 1.25f, 1.5f, 2.0f },      // Swordsman_Bash
        new[] { 0f, 0.1f, 0.15f, 0.25f },       // Swordsman_Bleeding
        new[] { 1f, 3f, 5f, 7f },               // Archer_MultiShot
        new[] { 1.0f, 1.15f, 1.3f, 1.5f },      // Archer_ASPD
        new[] { 1f, 2f, 3f, 5f },               // Magician_Split
        new[] { 1.0f, 1.0f, 1.0f, 1.5f },       // Magician_Burning
        new[] { 0f, 0.05f, 0.1f, 0.2f },        // AxeMan_Radius
        new[] { 0f, 2f, 4f, 7f },               // AxeMan_Bounce
        new[] { 0f, 1f, 2f, 3f },               // CannonMan_ExplosiveCharge
        new[] { 0f, 0.2f, 0.5f, 1.0f },         // CannonMan_SplashScaleChance
        new[] { 0f, 0.1f, 0.15f, 0.2f },        // MagicSwordMan_SameTargetASPD
        new[] { 0f, 5f, 4f, 3f },               // MagicSwordMan_AttackNTimes
        new[] { 0f, 1f, 2f, 5f },               // Berserker_RageASPD
        new[] { 0f, 1f, 2f, 5f },               // Berserker_RageDMG
        new[] { 0f, 0.5f, 1.0f, 1.5f },         // SpearMan_SpearLifeTime
        new[] { 0f, 0.1f, 0.25f, 0.5f },        // SpearMan_SpearBounce
        new[] { 0f, 0.1f, 0.2f, 0.5f },         // Wizard_SummonDouble
        new[] { 0f, 0.1f, 0.2f, 0.5f },         // Wizard_Casting
    };

    private static readonly float[] NoSecondValue = { 0f, 0f, 0f, 0f };

    private static readonly float[][] SecondValues =
    {
        NoSecondValue, NoSecondValue, NoSecondValue,
        Array.Empty<float>(),                    // All_KillGoldBoost
        NoSecondValue,
        new[] { 0f, 5f, 7f, 10f },              // Swordsman_Bleeding: seconds of bleeding
        NoSecondValue, NoSecondValue, NoSecondValue, NoSecondValue, NoSecondValue, NoSecondValue, NoSecondValue,
        NoSecondValue, NoSecondValue,
        new[] { 1.0f, 1.5f, 1.75f, 2.0f },      // MagicSwordMan_AttackNTimes: the n-th attack's damage
        new[] { 1.0f, 0.9f, 0.75f, 0.5f },      // Berserker_RageASPD
        new[] { 0f, 0.01f, 0.02f, 0.05f },      // Berserker_RageDMG
        new[] { 1.0f, 1.1f, 1.25f, 1.5f },      // SpearMan_SpearLifeTime: the spear's end scale
        NoSecondValue, NoSecondValue,
        new[] { 0f, 1f, 2f, 5f },               // Wizard_Casting
    };

    /// <summary>Arcana experience a unit card of grade D-RRR converts into.</summary>
    private static readonly int[] EXPByGrade = { 30, 45, 75, 105, 150, 225, 300, 450, 750, 1500 };

    private static readonly string[] TargetNameKeys = BuildTargetNameKeys();

    public ArcanaCardManager(Binder binder) : base(binder, "ArcanaCardManager")
    {
        Set_EXPTable();
        Set_CardDataList();
    }

    private static string[] BuildCardIcons()
    {
        var icons = new string[CardCount];
        for (int i = 0; i < CardCount; i++) icons[i] = ArcanaCardIcon.Of((ArcanaCardType)i);
        return icons;
    }

    private static string[] BuildTargetNameKeys()
    {
        var keys = new string[CardCount];
        keys[(int)ArcanaCardType.Melee_CritChance] = "UnitType_MeleeUnits";
        keys[(int)ArcanaCardType.Range_CritChance] = "UnitType_RangeUnits";
        keys[(int)ArcanaCardType.Magic_CastCD] = "UnitType_MagicUnits";
        keys[(int)ArcanaCardType.All_KillGoldBoost] = "UnitType_AllUnits";
        for (int u = 0; u < SAVE.UnitTypeCount; u++)
        {
            string kind = "UnitType_" + (UnitType)u;
            keys[2 * u + 4] = kind;
            keys[2 * u + 5] = kind;
        }
        return keys;
    }

    // ---- battle life ----------------------------------------------------------------------------

    /// <summary>At every battle start: fresh cards at level 0 and the experience table, then the reset.</summary>
    public void Initialize()
    {
        Set_CardDataList();
        Set_EXPTable();
        ResetData();
    }

    /// <summary>Experience, level, rerolls, the offer and the collection back to a battle's start.</summary>
    public void ResetData()
    {
        CurrentArcanaEXP = 0f;
        CurrentArcanaLevel = 0;
        ReRollCount = RerollsPerBattle;
        OwnedLv3CardsList.Clear();
        ArcanaCardCollection.Clear();
        Array.Clear(ThreeCards);
        DataReset?.Invoke();
        // draws the empty gauge
        Add_EXP(0f, fromKill: true);
    }

    private void Set_EXPTable()
    {
        for (int j = 0; j < MaxArcanaLevel; j++)
            ArcanaEXPTable[j] = MathUtil.RoundToInt((float)((float)(j * 0.25f + 1f) * 100f));
    }

    private void Set_CardDataList()
    {
        CardDataList.Clear();
        for (int i = 0; i < GeneralCardCount; i++) CardDataList.Add(new ArcanaCardData((ArcanaCardType)i));
        for (int u = 0; u < SAVE.UnitTypeCount; u++)
        {
            CardDataList.Add(new ArcanaCardData((ArcanaCardType)(2 * u + 4)));
            CardDataList.Add(new ArcanaCardData((ArcanaCardType)(2 * u + 5)));
        }
    }

    // ---- experience -----------------------------------------------------------------------------

    /// <summary>
    /// Adds experience and raises as many levels as it pays for. Kill experience is raised by the arcana
    /// booster; in challenge battles the CardToArc upgrade may double any gain.
    /// </summary>
    public void Add_EXP(float amount, bool fromKill)
    {
        if (Binder.GameManager.IsGameOver || CurrentArcanaLevel >= MaxArcanaLevel) return;
        if (fromKill && HasBooster) amount = (float)(amount * BoosterFactor);
        amount = Binder.GameManager.CurMode.Adjust_EXPGain(amount);
        CurrentArcanaEXP = (float)(CurrentArcanaEXP + amount);

        int increasedLv = 0;
        while (CurrentArcanaLevel < MaxArcanaLevel && CurrentArcanaEXP >= ArcanaEXPTable[CurrentArcanaLevel])
        {
            CurrentArcanaEXP = (float)(CurrentArcanaEXP - ArcanaEXPTable[CurrentArcanaLevel]);
            CurrentArcanaLevel++;
            increasedLv++;
        }
        // there is nothing left to earn at the top level, so the bar stays full and empty of leftovers
        if (CurrentArcanaLevel >= MaxArcanaLevel) CurrentArcanaEXP = 0f;

        if (increasedLv > 0) Binder.SoundManager.PlaySFX(SFXType.UI_ArcanaLvUp);
        GaugeChanged?.Invoke(Get_GaugeRate(), increasedLv);
        if (increasedLv > 0) OffersQueued?.Invoke(increasedLv);
    }

    /// <summary>How full the gauge is: the experience within the level over the level's threshold; full at the top level.</summary>
    public float Get_GaugeRate() =>
        CurrentArcanaLevel >= MaxArcanaLevel ? 1f : CurrentArcanaEXP / ArcanaEXPTable[CurrentArcanaLevel];

    /// <summary>
    /// Experience for a kill, scaled by the killer's arcana tile buff (1 plus its jewels). Harder maps and
    /// more routes pay less per kill, since they bring more enemies.
    /// </summary>
    public void OnEnemyDeath(float killertileBuff_ArcanaEXPUpMultiplier)
    {
        Add_EXP(Binder.GameManager.CurMode.Get_KillEXP(killertileBuff_ArcanaEXPUpMultiplier), fromKill: true);
    }

    /// <summary>The experience a unit card of the grade converts into; an L card cannot be converted.</summary>
    public int Get_EXPbyGrade(UnitGrade grade)
    {
        if (grade < UnitGrade.D || grade > UnitGrade.RRR)
            throw new ArgumentOutOfRangeException(nameof(grade), grade, "only D-RRR cards convert into arcana experience");
        return EXPByGrade[(int)grade];
    }

    // ---- offers and cards -----------------------------------------------------------------------

    /// <summary>Draws a new offer and asks the card panel to show it.</summary>
    public void OpenCards()
    {
        Set_RandomThreeCards();
        CardsOpened?.Invoke();
    }

    /// <summary>
    /// Fills the three slots with distinct cards: the general cards and the two cards of every kind in the
    /// deck (every kind in survivor runs, where any kind can turn up), less the cards at their top level.
    /// </summary>
    public void Set_RandomThreeCards()
    {
        pickableCardIndexList.Clear();
        for (int i = 0; i < GeneralCardCount; i++) pickableCardIndexList.Add(i);
        if (Binder.GameManager.CurMode.DrawsEveryKind)
        {
            for (int u = 0; u < SAVE.UnitTypeCount; u++) Add_UnitCandidates(u);
        }
        else
        {
            foreach (int u in Binder.DataManager.Save.UnitDeck)
                if (u >= 0 && u < SAVE.UnitTypeCount) Add_UnitCandidates(u);
        }
        foreach (var maxed in OwnedLv3CardsList) pickableCardIndexList.Remove((int)maxed);

        for (int slot = 0; slot < OfferSize; slot++)
        {
            if (pickableCardIndexList.Count == 0)
            {
                ThreeCards[slot] = null;
                continue;
            }
            int pick = Util.Get_RandomInt(Binder.Random, 0, pickableCardIndexList.Count);
            ThreeCards[slot] = CardDataList[pickableCardIndexList[pick]];
            pickableCardIndexList.RemoveAt(pick);
        }
    }

    private void Add_UnitCandidates(int unitType)
    {
        int first = 2 * unitType + 4;
        // a kind listed twice in a damaged deck must not be offered twice
        if (pickableCardIndexList.Contains(first)) return;
        pickableCardIndexList.Add(first);
        pickableCardIndexList.Add(first + 1);
    }

    /// <summary>Takes a card: one level up, the HUD refreshed and the collection icon set.</summary>
    public void Add_Card(ArcanaCardType cardType)
    {
        var card = Get_Card(cardType);
        bool isKillGold = cardType == ArcanaCardType.All_KillGoldBoost;
        if (!isKillGold && card.Level >= MaxCardLevel)
            throw new ArgumentException($"{cardType} is already at level {MaxCardLevel} and is never offered", nameof(cardType));
        card.Level++;
        if (!isKillGold && card.Level == MaxCardLevel) OwnedLv3CardsList.Add(cardType);
        Binder.UIManager.GameUI.Update_UI();

        int slot = ArcanaCardCollection.IndexOf(cardType);
        if (slot < 0)
        {
            slot = ArcanaCardCollection.Count;
            ArcanaCardCollection.Add(cardType);
        }
        CardAdded?.Invoke(cardType, slot);
    }

    private ArcanaCardData Get_Card(ArcanaCardType type)
    {
        if ((uint)type >= (uint)CardDataList.Count)
            throw new ArgumentOutOfRangeException(nameof(type), type, "not an arcana card");
        return CardDataList[(int)type];
    }

    // ---- queries --------------------------------------------------------------------------------

    public int Get_Level(ArcanaCardType target) => Get_Card(target).Level;

    public bool HasCollectedCard(ArcanaCardType card1Type) => Get_Level(card1Type) > 0;

    /// <summary>
    /// A card's first or second value at its level, or at the next level for the card's description.
    /// A card at its top level has no next level, so it answers its top value.
    /// </summary>
    public float Get_Values(ArcanaCardType type, bool isFirstValue, bool isNextLevel)
    {
        int level = Get_Card(type).Level + (isNextLevel ? 1 : 0);
        if (type == ArcanaCardType.All_KillGoldBoost)
            return isFirstValue ? (float)(KillGoldBoostPerLevel * level) : KillGoldBoostChance;
        var values = isFirstValue ? FirstValues[(int)type] : SecondValues[(int)type];
        return values[Math.Min(level, MaxCardLevel)];
    }

    public ArcanaCardType Get_ArcanaCardTypeByUnitType(UnitType targetType, bool isFirst)
    {
        int u = (int)EnumCheck.Defined(targetType, nameof(targetType));
        return (ArcanaCardType)(2 * u + (isFirst ? 4 : 5));
    }

    /// <summary>Who the card strengthens, in the player's language.</summary>
    public string Get_TargetName(ArcanaCardType type)
    {
        Get_Card(type);
        return Binder.LanguageManager.Get_ByKey(TargetNameKeys[(int)type]);
    }

    public string Get_CardIcon(ArcanaCardType type)
    {
        Get_Card(type);
        return CardIcons[(int)type];
    }

    public string Get_CardImageByLevel(int level)
    {
        if ((uint)level >= (uint)CardSprites.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, "a card face is for level 0-3");
        return CardSprites[level];
    }

    public Rgba Get_IconFrameColorByLevel(int level)
    {
        if (level < 1 || level > MaxCardLevel)
            throw new ArgumentOutOfRangeException(nameof(level), level, "an icon frame is for level 1-3");
        return IconFrameColors[level - 1];
    }

    public Rgba Get_IconFrameColorGold() => IconFrameColors[3];
}
