namespace Quillmarsh;

public enum UnitType { Swordsman = 0, Archer = 1, Magician = 2, AxeMan = 3, CannonMan = 4, MagicSwordMan = 5, Berserker = 6, SpearMan = 7, Wizard = 8 }

public enum AttackType { Melee = 0, Range = 1, Magic = 2 }

public enum UnitGrade { D = 0, C = 1, B = 2, A = 3, S = 4, SS = 5, SSS = 6, R = 7, RR = 8, RRR = 9, L = 10 }

public enum MapMode { Normal = 0, Challenge = 1, Survivor = 2 }

public enum MapDifficulty { Easy = 0, Normal = 1, Hard = 2, Crazy = 3 }

public enum GameRoute { A = 0, B = 1, C = 2, D = 3, E = 4, F = 5 }

public enum EnemyType { Normal = 0, Elite = 1, Boss = 2 }

public enum CurrencyType { Gold = 0, Diamond = 1, Dice = 2, Crown = 3, EnchantStone = 4 }

public enum MedalType { Bronze = 0, Silver = 1, Gold = 2 }

public enum ScreenType { Main = 0, Lobby = 1, Game = 2 }

public enum UnitTileBuff { KillGoldUp = 0, ArcanaEXPUp = 1, RangeUp = 2, DamageUp = 3 }

public enum UpgradeType { UnitRankUpChance = 0, BaseDamage = 1, RangeUp = 2, OnFire = 3, KillGoldUp = 4, LifeUp = 5, BasicGoldUp = 6 }

public enum EquipmentType { Weapon = 0, Armor = 1, Ring = 2 }

public enum EquipmentGrade { None = -1, Normal = 0, Rare = 1, Legend = 2 }

public enum ShopItems { GoldBooster5 = 2, DiceBooster5 = 3, ArcanaBooster5 = 4, ES100 = 6 }

public enum GameSpeed { Normal = 0, Fast = 1, Fastest = 2 }

public enum TimeFreezeType { ArcanaCard = 0, Tutorial = 1, UnitPlacement = 2, Settings = 3 }

public enum EnemySpawnDirection { Up = 0, Down = 1, Left = 2, Right = 3 }

public enum ChallengePositiveOptionType
{
    없음 = 0,
    처치시주사위생성 = 1,
    처치시골드획득량증가 = 2,
    처치시아르카나경험치획득량증가 = 3,
    자동골드생산량증가 = 4,
    승급찬스증가 = 5,
    타일버프효과증가 = 6,
    적스폰시간증가 = 7,
    유닛카드구매가격감소 = 8,
}

public enum ChallengeNegativeOptionType
{
    없음 = 0,
    생명감소 = 1,
    근접유닛사용제한 = 2,
    원거리유닛사용제한 = 3,
    마법유닛사용제한 = 4,
    적체력증가 = 5,
    처치시골드획득량감소 = 6,
    처치시아르카나경험치획득량감소 = 7,
    타일버프효과감소 = 8,
    적스폰시간단축 = 9,
    승급찬스감소 = 10,
    유닛카드구매가격증가 = 11,
    자동골드생산제한 = 12,
    유닛덱4개 = 13,
    유닛덱5개 = 14,
}

/// <summary>Guards for enumeration values that arrive as plain numbers.</summary>
public static class EnumCheck
{
    public static T Defined<T>(T value, string paramName) where T : struct, Enum
    {
        if (!Table<T>.Has(value)) throw new ArgumentOutOfRangeException(paramName, value, $"not a {typeof(T).Name}");
        return value;
    }

    /// <summary>
    /// Makes the enum's table of values now. The runtime's own check builds its table again at the first
    /// check from a new place, and a check that first runs in the middle of a wave would build it there:
    /// this table is made once, here or at the first check, and only read after.
    /// </summary>
    public static void Prepare<T>() where T : struct, Enum => _ = Table<T>.Has(default);

    // the named values of an enum as whole numbers (the same widening for the table and the value asked
    // about, so equal values stay equal whatever the enum's underlying type)
    private static class Table<T> where T : struct, Enum
    {
        private static readonly long[] Values = Build();
        // an enum numbered 0, 1, 2 ... needs only a range check
        private static readonly bool FromZero = IsFromZero(Values);

        public static bool Has(T value)
        {
            long v = Widen(value);
            if (FromZero) return (ulong)v < (ulong)Values.Length;
            foreach (long x in Values) if (x == v) return true;
            return false;
        }

        private static long[] Build()
        {
            var names = Enum.GetValues<T>();
            var a = new long[names.Length];
            for (int i = 0; i < a.Length; i++) a[i] = Widen(names[i]);
            Array.Sort(a);
            return a;
        }

        private static bool IsFromZero(long[] a)
        {
            for (int i = 0; i < a.Length; i++) if (a[i] != i) return false;
            return true;
        }

        private static long Widen(T v) => System.Runtime.CompilerServices.Unsafe.SizeOf<T>() switch
        {
            1 => System.Runtime.CompilerServices.Unsafe.As<T, byte>(ref v),
            2 => System.Runtime.CompilerServices.Unsafe.As<T, ushort>(ref v),
            4 => System.Runtime.CompilerServices.Unsafe.As<T, uint>(ref v),
            _ => System.Runtime.CompilerServices.Unsafe.As<T, long>(ref v),
        };
    }
}

public enum ChallengeUpgradeType
{
    BaseDamage = 0, SwordMan = 1, Archer = 2, Magician = 3, YellowJewel = 4, Reroll = 5, Remove = 6, GreenJewel = 7,
    AxeMan = 8, CannonMan = 9, MagicSwordMan = 10, PurpleJewel = 11, UnitGradeChance = 12, JewelStackChance = 13,
    RedJewel = 14, Berserker = 15, SpearMan = 16, Wizard = 17, CardToArc = 18, CardToDice = 19,
}
