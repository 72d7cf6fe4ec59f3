using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Progression;

/// <summary>
/// The currency authority: the player's record, the battle's gold and dice, and every rule for spending,
/// earning and the rewards computed from the record. Panels never change a balance themselves; they ask
/// here and listen to the events for their refreshes.
/// </summary>
public sealed class DataManager : Manager
{
    private SAVE save;

    /// <summary>The player record. Replacing it (a new player gets a fresh one) keeps the reports wired here.</summary>
    public SAVE Save
    {
        get => save;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            save = value;
            value.Owner = this;
        }
    }

    /// <summary>Battle gold; lives for one battle and is never stored.</summary>
    public float Gold;
    /// <summary>Battle dice; lives for one battle and is never stored.</summary>
    public int Dice;

    /// <summary>Raised after a currency balance may have changed (the HUD and the lobby's currency bar listen).</summary>
    public event Action<CurrencyType>? CurrencyChanged;
    /// <summary>Gold was added: the amount rounded down and whether the HUD should show the gain.</summary>
    public event Action<int, bool>? GoldInfoUpdated;
    /// <summary>Enchant stones were added (the equipment popup counts them up).</summary>
    public event Action<int>? EnchantStoneAdded;
    /// <summary>Booster stock changed (the lobby's booster panels refresh).</summary>
    public event Action? BoostersChanged;
    /// <summary>A clear earned new medals, from the first to the last route index (the map information panel animates them).</summary>
    public event Action<int, int>? MedalAnimRequested;
    /// <summary>An Easy clear while the booster gift is still untaken (the lobby offers the gift when it next opens).</summary>
    public event Action? BoosterGiveAwayReserved;
    /// <summary>The network error panel should open with this reason.</summary>
    public event Action<string>? NetworkErrorRequested;

    public const string NegativeBalanceLog = "?!?!?!?!?!?!?";

    /// <summary>Dice a unit of each grade is worth (the dice panel and its preview share it). L has none.</summary>
    private static readonly int[] DiceByGrade = { 2, 4, 6, 8, 15, 20, 30, 42, 75, 150 };

    /// <summary>Diamonds for clearing route A of each normal map, by difficulty then map index.</summary>
    private static readonly int[,] ClearDiaRewardTable =
    {
        { 30, 40, 50 },
        { 80, 90, 100 },
        { 130, 140, 150 },
        { 180, 190, 200 },
    };

    public DataManager(Binder binder) : base(binder, "DataManager")
    {
        save = new SAVE();
        save.Owner = this;
    }

    /// <summary>First start: the device settings this manager owns get their defaults; stored values stay.</summary>
    public override void Awake()
    {
        var p = World.Preferences;
        SetDefault(p, "BGM_Volume", 1.0f);
        SetDefault(p, "SFX_Volume", 0.7f);
        SetDefault(p, "Settings_DamageShow", 1);
        SetDefault(p, "Settings_ChallengeAutoAccept", 0);
        SetDefault(p, "Settings_TimeFreeze", 1);
        SetDefault(p, "Settings_CameraType", 0);
        SetDefault(p, "Settings_Language", Get_SystemLanguageIndex());
    }

    /// <summary>1 (Korean texts) when the system language is Korean, else 0 (English).</summary>
    public static int Get_SystemLanguageIndex() =>
        CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "ko" ? 1 : 0;

    private static void SetDefault(IPreferences p, string key, int value)
    {
        if (!p.HasKey(key)) p.SetInt(key, value);
    }

    private static void SetDefault(IPreferences p, string key, float value)
    {
        if (!p.HasKey(key)) p.SetFloat(key, value);
    }

    /// <summary>A new player: a fresh default record replaces the one in memory.</summary>
    public void ResetToNewRecord() => Save = new SAVE();

    // ---- saving ---------------------------------------------------------------------------------

    /// <summary>Asks for the record to be saved, naming the caller in the log.</summary>
    public void SaveRecord(string caller) => Util.SAVE(Binder, caller);

    /// <summary>A downloaded record lacks a key or holds it unreadably: log it and stop the player on the error panel.</summary>
    internal void OnErrorToSetSave(string key)
    {
        World.Log.Error("has no " + key);
        NetworkErrorRequested?.Invoke("OnErrorToSetSave");
    }

    internal void OnMalformedRecordValue(string key, string value, string why) =>
        World.Log.Warning($"record value of {key} {why}: {value}");

    // ---- battle currencies ----------------------------------------------------------------------

    /// <summary>At every battle start: the starting gold (200 plus the upgrade) and no dice.</summary>
    public void ResetCurrency()
    {
        Gold = Binder.UpgradeManager.Get_CurValue(UpgradeType.BasicGoldUp) + 200f;
        Dice = 0;
        CurrencyChanged?.Invoke(CurrencyType.Gold);
        CurrencyChanged?.Invoke(CurrencyType.Dice);
    }

    /// <summary>
    /// Spends, or refuses (false, nothing changed) when the balance is short. Integer currencies round the
    /// amount half to even. Diamonds and enchant stones are stored, so their spends request a save.
    /// </summary>
    public bool Purchase(CurrencyType currencyType, float amount)
    {
        // a negative price would be a gain in disguise; only a faulty table or caller can send one
        if (float.IsNaN(amount) || amount < 0f)
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "a price cannot be negative");
        switch (currencyType)
        {
            case CurrencyType.Gold:
                if (amount > Gold) return false;
                Gold -= amount;
                break;
            case CurrencyType.Diamond:
            {
                long price = RoundAmount(amount);
                if (Save.Dia < price) return false;
                Save.Dia -= (int)price;
                SaveRecord("Purchase()");
                break;
            }
            case CurrencyType.Dice:
                if (amount > Dice) return false;
                Dice = AddSaturating(Dice, -RoundAmount(amount));
                break;
            case CurrencyType.EnchantStone:
            {
                long price = RoundAmount(amount);
                if (Save.EnchantStone < price) return false;
                Save.EnchantStone -= (int)price;
                SaveRecord("Purchase()");
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(currencyType), currencyType, "not a spendable currency");
        }
        CurrencyChanged?.Invoke(currencyType);
        return true;
    }

    /// <summary>
    /// Adds (or with a negative amount removes). Diamonds never stay below zero; negative gold or dice is a
    /// bug somewhere else, so it is logged and kept for whoever investigates. Crowns are derived from the
    /// challenge progress, so "adding" them only refreshes and saves.
    /// </summary>
    public void Add_Currency(CurrencyType currencyType, float amount, bool isShow)
    {
        switch (currencyType)
        {
            case CurrencyType.Gold:
                Gold += amount;
                if (Gold < 0f) World.Log.Error(NegativeBalanceLog);
                GoldInfoUpdated?.Invoke(FloorAmount(amount), isShow);
                break;
            case CurrencyType.Diamond:
                Save.Dia = AddSaturating(Save.Dia, RoundAmount(amount));
                if (Save.Dia < 0) Save.Dia = 0;
                SaveRecord("Add_Currency()");
                break;
            case CurrencyType.Dice:
                Dice = AddSaturating(Dice, RoundAmount(amount));
                if (Dice < 0) World.Log.Error(NegativeBalanceLog);
                break;
            case CurrencyType.Crown:
                SaveRecord("Add_Currency()");
                break;
            case CurrencyType.EnchantStone:
            {
                long n = RoundAmount(amount);
                Save.EnchantStone = AddSaturating(Save.EnchantStone, n);
                EnchantStoneAdded?.Invoke(ClampToInt(n));
                SaveRecord("Add_Currency()");
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(currencyType), currencyType, "not an earnable currency");
        }
        CurrencyChanged?.Invoke(currencyType);
    }

    /// <summary>Half to even, as a long so that a huge amount compares and adds without wrapping.</summary>
    internal static long RoundAmount(float amount)
    {
        if (float.IsNaN(amount)) throw new ArgumentOutOfRangeException(nameof(amount), amount, "not a number");
        double r = Math.Round((double)amount, MidpointRounding.ToEven);
        return r >= long.MaxValue ? long.MaxValue : r <= long.MinValue ? long.MinValue : (long)r;
    }

    private static int FloorAmount(float amount)
    {
        double r = Math.Floor((double)amount);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    private static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // A long-kept record near the top must not wrap to a negative balance (which would then clamp to 0).
    private static int AddSaturating(int a, long b) =>
        ClampToInt(b > 0 && a > long.MaxValue - b ? long.MaxValue : b < 0 && a < long.MinValue - b ? long.MinValue : a + b);

    // ---- upgrades -------------------------------------------------------------------------------

    /// <summary>One level more; the caller has checked the maximum and taken the price.</summary>
    public void Add_UpgradeLevel(UpgradeType type)
    {
        EnumCheck.Defined(type, nameof(type));
        Save.UpgradeLv[(int)type]++;
        SaveRecord(string.Format("DataManager.Add_UpgradeLevel({0})", type));
    }

    // ---- dice and crowns ------------------------------------------------------------------------

    /// <summary>What a unit of the grade is worth, for the previews.</summary>
    public static int Get_BasicCrownAmountbyGrade(UnitGrade grade) => DiceFor(grade);

    /// <summary>
    /// Dice for a unit dropped on the dice panel. In challenge battles the card-to-dice upgrade gives a
    /// chance (a tenth per level) of double.
    /// </summary>
    public int Get_DiceAmountbyGrade(UnitGrade grade)
    {
        return Binder.GameManager.CurMode.Adjust_CardDice(DiceFor(grade));
    }

    private static int DiceFor(UnitGrade grade)
    {
        if ((uint)grade >= (uint)DiceByGrade.Length)
            throw new ArgumentOutOfRangeException(nameof(grade), grade, "no dice value for this grade");
        return DiceByGrade[(int)grade];
    }

    /// <summary>Crowns not yet spent: one per cleared stage up to 100, less every challenge upgrade level.</summary>
    public int Get_RemainCrownAmount()
    {
        int spent = 0;
        foreach (int level in Save.ChallengeUpgrades) spent += level;
        return Math.Min(Save.ClearedChallengeStage, 100) - spent;
    }

    // ---- deck -----------------------------------------------------------------------------------

    public bool Get_UnitDeckContains(int unitTypeIndex) => Array.IndexOf(Save.UnitDeck, unitTypeIndex) >= 0;

    /// <summary>Slots 3, 4 and 5 stay locked until the player holds 3, 4 and 5 gold medals.</summary>
    public bool Get_UnitDeckLocked(int index) =>
        index is >= 3 and <= 5 && Save.Get_MedalCounts(MedalType.Gold) < index;

    /// <summary>Whether a deck slot can take a unit: 0 to 2 always, 3 to 5 with as many gold medals, no other index.</summary>
    public bool Get_UnitDeckUnlocked(int emptyIndex) => emptyIndex switch
    {
        >= 0 and <= 2 => true,
        >= 3 and <= 5 => Save.Get_MedalCounts(MedalType.Gold) >= emptyIndex,
        _ => false,
    };

    // ---- normal maps ----------------------------------------------------------------------------

    private static int MapRecordIndex(MapDifficulty mapDifficulty, int mapIndex)
    {
        if ((uint)mapDifficulty > (uint)MapDifficulty.Crazy || (uint)mapIndex > 2)
            throw new ArgumentOutOfRangeException(nameof(mapIndex), $"{mapDifficulty} map {mapIndex} is not a normal map");
        return (int)mapDifficulty * 3 + mapIndex;
    }

    /// <summary>Whether the map before this one in the unlock order has route A cleared; Easy map 0 is always open.</summary>
    public bool Get_HasClearedPrevMap(MapDifficulty mapDifficulty, int mapIndex)
    {
        int k = MapRecordIndex(mapDifficulty, mapIndex);
        return k == 0 || Save.MapClearData[k - 1] >= 0;
    }

    /// <summary>
    /// Records a normal clear: new medals are queued for the map information panel, and an Easy clear keeps
    /// offering the booster gift until it is taken. A lower route than already recorded changes nothing.
    /// The caller saves.
    /// </summary>
    public void OnClearMap(MapDifficulty mapDifficulty, int mapIndex, int clearedRoute)
    {
        int k = MapRecordIndex(mapDifficulty, mapIndex);
        if ((uint)clearedRoute > (uint)GameRoute.C)
            throw new ArgumentOutOfRangeException(nameof(clearedRoute), clearedRoute, "normal maps have routes A to C");
        int old = Save.MapClearData[k];
        if (old < clearedRoute) MedalAnimRequested?.Invoke(old + 1, clearedRoute);
        if (mapDifficulty == MapDifficulty.Easy && !Save.HasTakenBoosterGiveAway) BoosterGiveAwayReserved?.Invoke();
        if (old < clearedRoute) Save.MapClearData[k] = clearedRoute;
    }

    public void OnClearChallengeMap()
    {
        Save.ClearedChallengeStage++;
        SaveRecord("DataManager/OnClearChallengeMap()");
    }

    /// <summary>The route's diamonds: the map's base times 1, 2 or 4 for routes A, B, C.</summary>
    public static int Get_ClearDiaReward(MapDifficulty mapDifficulty, int mapIndex, GameRoute route)
    {
        int k = MapRecordIndex(mapDifficulty, mapIndex);
        int factor = route switch { GameRoute.A => 1, GameRoute.B => 2, GameRoute.C => 4, _ => 1 };
        return ClearDiaRewardTable[k / 3, k % 3] * factor;
    }

    public bool Get_IsFirstClear(MapDifficulty mapDifficulty, int mapIndex, GameRoute route) =>
        Save.MapClearData[MapRecordIndex(mapDifficulty, mapIndex)] < (int)route;

    /// <summary>The one-time bonus of a route's first clear: half its diamonds.</summary>
    public static int Get_FirstTimeClearFixedReward(MapDifficulty mapDifficulty, int mapIndex, GameRoute route) =>
        Get_ClearDiaReward(mapDifficulty, mapIndex, route) / 2;

    /// <summary>What a battle on the route pays: the base (plus the first-clear half) when cleared, half the base when lost.</summary>
    public int Get_DiaRewardAmount(MapDifficulty mapDifficulty, int mapIndex, GameRoute route, bool isClear, bool _isFirstClear)
    {
        int reward = Get_ClearDiaReward(mapDifficulty, mapIndex, route);
        if (!isClear) return MathUtil.RoundToInt(reward * 0.5f);
        return _isFirstClear || Get_IsFirstClear(mapDifficulty, mapIndex, route) ? reward + reward / 2 : reward;
    }

    // ---- boosters -------------------------------------------------------------------------------

    /// <summary>A booster pack from the shop: five of its kind. The shop saves.</summary>
    public void Add_Booster(ShopItems currentShopItem)
    {
        int index = currentShopItem switch
        {
            ShopItems.GoldBooster5 => 0,
            ShopItems.DiceBooster5 => 1,
            ShopItems.ArcanaBooster5 => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(currentShopItem), currentShopItem, "not a booster pack"),
        };
        Save.Boosters[index] = AddSaturating(Save.Boosters[index], 5);
        BoostersChanged?.Invoke();
    }

    /// <summary>The booster gift: three of each kind. The gift saves.</summary>
    public void Add_Boosters()
    {
        for (int i = 0; i < Save.Boosters.Length; i++) Save.Boosters[i] = AddSaturating(Save.Boosters[i], 3);
        BoostersChanged?.Invoke();
    }

    // ---- survivor -------------------------------------------------------------------------------

    /// <summary>
    /// Diamonds (or enchant stones) for a survivor run that reached the wave; nothing up to wave 20. Worked in
    /// single precision in the written order, then rounded half to even.
    /// </summary>
    public static int Get_SurvivorModeReward(int mapIndex, int lastWave, bool isDia)
    {
        if (lastWave <= 20) return 0;
        float f = isDia ? 7f : 1.2f;
        float w = lastWave;
        float reward = (mapIndex * 0.1f + 1f) * (f * w * (w * 0.004f + 0.64f)) * 0.5f;
        return ClampToInt(RoundAmount(reward));
    }
}
