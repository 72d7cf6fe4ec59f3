using Quillmarsh.Platform;

namespace Quillmarsh.Progression;

/// <summary>The player record. The full record with its encodings arrives with the record work.</summary>
public sealed class SAVE
{
    public int[] UpgradeLv = new int[7];
    public int[] ChallengeUpgrades = new int[20];
    public int LastPlayedMapIndex;
    public int LastPlayedSurvivorMapIndex;
    public int ClearedChallengeStage;
    public int[] SurvivorRecords = new int[4];
    /// <summary>Unit kinds in the deck; −1 for an empty slot.</summary>
    public int[] UnitDeck = { 0, 1, 2, -1, -1, -1 };
    /// <summary>Unlocked unit kinds by <see cref="UnitType"/>.</summary>
    public bool[] UnitUnlocks = { true, true, true, false, false, false, false, false, false };
    public int Dia;
    public int EnchantStone;
}

/// <summary>The currency authority: battle gold and dice, stored diamonds and enchant stones.</summary>
public sealed class DataManager : Manager
{
    public SAVE Save = new();
    public float Gold;
    public int Dice;

    /// <summary>Raised after any currency changes (the HUD listens).</summary>
    public event Action<CurrencyType>? CurrencyChanged;

    public DataManager(Binder binder) : base(binder, "DataManager") { }

    public override void Awake()
    {
        // first start: the device settings get their defaults
        var p = World.Preferences;
        if (!p.HasKey("BGM_Volume")) p.SetFloat("BGM_Volume", 1f);
        if (!p.HasKey("SFX_Volume")) p.SetFloat("SFX_Volume", 0.7f);
    }

    public void ResetCurrency()
    {
        Gold = Binder.UpgradeManager.Get_CurValue(UpgradeType.BasicGoldUp) + 200f;
        Dice = 0;
        CurrencyChanged?.Invoke(CurrencyType.Gold);
        CurrencyChanged?.Invoke(CurrencyType.Dice);
    }

    public bool Add_Currency(CurrencyType type, float amount, bool isShow)
    {
        switch (type)
        {
            case CurrencyType.Gold: Gold += amount; break;
            case CurrencyType.Dice: Dice += MathUtil.RoundToInt(amount); break;
            case CurrencyType.Diamond: Save.Dia += MathUtil.RoundToInt(amount); SaveRecord("DataManager/Add_Currency()"); break;
            case CurrencyType.EnchantStone: Save.EnchantStone += MathUtil.RoundToInt(amount); SaveRecord("DataManager/Add_Currency()"); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "not an earnable currency");
        }
        CurrencyChanged?.Invoke(type);
        return true;
    }

    /// <summary>Asks for the record to be saved, naming the caller in the log.</summary>
    public void SaveRecord(string caller) => Binder.FBManager.Reserve_SAVE(caller);
}

public sealed class EquipmentManager : Manager
{
    public EquipmentManager(Binder binder) : base(binder, "EquipmentManager") { }
}
