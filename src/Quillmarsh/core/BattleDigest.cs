using System.Globalization;

namespace Quillmarsh;

/// <summary>
/// What a battle has come to at one moment, small enough to print: the wave and route, gold, dice, how many
/// units, enemies and arcana levels, the record's currencies, and one 64-bit hash over every unit's kind,
/// grade, tile and kills, every live enemy's health and position (their exact bits), and every arcana
/// card's level. Two battles with equal digests stood the same to the last hit point. Computing one
/// allocates nothing.
/// </summary>
public readonly record struct BattleDigest(int Step, int Wave, int Route, float Gold, int Dice, int Units, int Enemies, int ArcanaLevel, int Diamonds, int EnchantStones, ulong Hash)
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static BattleDigest Compute(Binder b, int step)
    {
        ulong h = Offset;
        var gm = b.GameManager;
        var data = b.DataManager;
        Mix(ref h, gm.CurWave);
        Mix(ref h, (int)gm.CurGameRoute);
        Mix(ref h, BitConverter.SingleToInt32Bits(data.Gold));
        Mix(ref h, data.Dice);
        var units = b.UnitManager.UnitsOnBoard;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            Mix(ref h, (int)u.UnitData.UnitType);
            Mix(ref h, (int)u.Grade);
            Mix(ref h, u.LastPlacedTileIndex);
            Mix(ref h, u.KillCount);
        }
        int enemies = 0;
        var list = b.EnemyManager.EnemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.IsDead || !e.ActiveInHierarchy) continue;
            enemies++;
            var p = e.Position;
            Mix(ref h, BitConverter.SingleToInt32Bits(e.CurHP));
            Mix(ref h, BitConverter.SingleToInt32Bits(p.X));
            Mix(ref h, BitConverter.SingleToInt32Bits(p.Y));
            Mix(ref h, BitConverter.SingleToInt32Bits(p.Z));
        }
        var arcana = b.arcanaCardManager;
        Mix(ref h, arcana.CurrentArcanaLevel);
        var cards = arcana.CardDataList;
        for (int i = 0; i < cards.Count; i++) Mix(ref h, cards[i].Level);
        var save = data.Save;
        Mix(ref h, save.Dia);
        Mix(ref h, save.EnchantStone);
        return new BattleDigest(step, gm.CurWave, (int)gm.CurGameRoute, data.Gold, data.Dice, units.Count, enemies,
            arcana.CurrentArcanaLevel, save.Dia, save.EnchantStone, h);
    }

    private static void Mix(ref ulong h, int v)
    {
        uint u = unchecked((uint)v);
        for (int k = 0; k < 4; k++)
        {
            h ^= (byte)(u >> (8 * k));
            h *= Prime;
        }
    }

    /// <summary>Whether the battles stood the same (the step they were taken at aside).</summary>
    public bool SameBattle(BattleDigest other) => Hash == other.Hash && Wave == other.Wave && Dice == other.Dice
        && BitConverter.SingleToInt32Bits(Gold) == BitConverter.SingleToInt32Bits(other.Gold) && Units == other.Units
        && Enemies == other.Enemies && ArcanaLevel == other.ArcanaLevel && Diamonds == other.Diamonds && EnchantStones == other.EnchantStones;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"step={Step} wave={Wave} route={(GameRoute)Route} gold={Gold:0.###} dice={Dice} units={Units} enemies={Enemies} arcana={ArcanaLevel} diamonds={Diamonds} stones={EnchantStones} hash={Hash:x16}");
}
