using System.Globalization;
using System.Text;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Progression;

/// <summary>
/// The equipment of the nine unit kinds as the record holds it (three pieces each, four columns a piece),
/// the loot of the chest being opened, equipping and salvaging, the enchant rules, and the backup in the
/// device preferences that lets an opening cut short by a crash or a quit be finished later.
/// </summary>
public sealed class EquipmentManager : Manager
{
    public const string BackUpKey = "EquipmentDrawBackUp";
    public const string BackUpStatusKey = "EquipmentDrawBackUpStatus";
    public const int ChestCost = 500;
    public const int MinLoot = 4, MaxLoot = 6;

    /// <summary>What happened to a loot piece, as the status backup writes it.</summary>
    public enum LootStatus { Waiting = 0, Salvaged = 1, Equipped = 2 }

    /// <summary>The pieces of the chest being dealt with, by loot index.</summary>
    public readonly List<UnitEquipment> CreatedUnitEquipments = new(MaxLoot);

    /// <summary>The unit kind whose equipment window is open (the loot goes to it).</summary>
    public int CurrentUnitType;

    /// <summary>A piece was written into the record or enchanted (the survivor panel and the window refresh).</summary>
    public event Action? EquipmentChanged;

    private readonly StringBuilder text = new(128);

    public EquipmentManager(Binder binder) : base(binder, "EquipmentManager") { }

    private int[,] Grid => Binder.DataManager.Save.UnitEquipments;

    // ---- the record -----------------------------------------------------------------------------

    /// <summary>
    /// A new piece built from the record's four columns. A stored value outside what a piece can hold (an
    /// edited or damaged record) is put back to the nearest valid one, in the record too, and logged.
    /// </summary>
    public UnitEquipment Get_UnitEquipment(int unitType, int equipmentType)
    {
        CheckUnit(unitType);
        CheckType(equipmentType);
        Sanitize(unitType, equipmentType);
        var grid = Grid;
        int c = equipmentType * 4;
        var grade = (EquipmentGrade)grid[unitType, c];
        if (grade == EquipmentGrade.None) return new UnitEquipment(Binder.SurvivorManager) { EquipmentType = (EquipmentType)equipmentType };
        return new UnitEquipment((EquipmentType)equipmentType, grade, grid[unitType, c + 1], grid[unitType, c + 2], grid[unitType, c + 3], Binder.SurvivorManager);
    }

    private void Sanitize(int unitType, int equipmentType)
    {
        var grid = Grid;
        int c = equipmentType * 4;
        int grade = grid[unitType, c];
        int clamped = Math.Clamp(grade, -1, 2);
        if (clamped != grade) Fix(unitType, equipmentType, c, "grade", grade, clamped);
        if (clamped < 0) return;
        var type = (EquipmentType)equipmentType;
        var g = (EquipmentGrade)clamped;
        Clamp(unitType, equipmentType, c + 1, "enchant", 0, UnitEquipment.Get_MaxEnchant(type));
        Clamp(unitType, equipmentType, c + 2, "first option", UnitEquipment.Get_RollMin(type, true, g), UnitEquipment.Get_RollMax(type, true, g));
        Clamp(unitType, equipmentType, c + 3, "second option", UnitEquipment.Get_RollMin(type, false, g), UnitEquipment.Get_RollMax(type, false, g));
    }

    private void Clamp(int unitType, int equipmentType, int column, string what, int min, int max)
    {
        int v = Grid[unitType, column];
        int clamped = Math.Clamp(v, min, max);
        if (clamped != v) Fix(unitType, equipmentType, column, what, v, clamped);
    }

    private void Fix(int unitType, int equipmentType, int column, string what, int was, int now)
    {
        Grid[unitType, column] = now;
        World.Log.Warning($"the stored {(EquipmentType)equipmentType} of {(UnitType)unitType} had {what} {was}, outside what a piece can hold; it is read as {now}");
    }

    /// <summary>The record's grade of a slot (−1 when empty).</summary>
    public int Get_Grade(int unitType, int equipmentType)
    {
        CheckUnit(unitType);
        CheckType(equipmentType);
        Sanitize(unitType, equipmentType);
        return Grid[unitType, equipmentType * 4];
    }

    public int Get_CurrentEquipmentEnchant(int equipmentType, int unitType)
    {
        CheckUnit(unitType);
        CheckType(equipmentType);
        Sanitize(unitType, equipmentType);
        return Grid[unitType, equipmentType * 4] < 0 ? 0 : Grid[unitType, equipmentType * 4 + 1];
    }

    public Rgba Get_CurrentEquipmentGradeColor(int equipmentType, int unitType) => Get_ColorByGrades(Get_Grade(unitType, equipmentType));

    public Rgba Get_ColorByGrades(int grade)
    {
        if (grade < -1 || grade > 2) throw new ArgumentOutOfRangeException(nameof(grade), grade, "not an equipment grade");
        return EquipmentLook.GradeColors[grade + 1];
    }

    public string Get_EquipmentIcon(int equipmentType) => EquipmentLook.Icons[CheckType(equipmentType)];

    // ---- loot -----------------------------------------------------------------------------------

    /// <summary>Replaces the loot with freshly rolled pieces.</summary>
    public void CreateNewEquipments(int amount)
    {
        if (amount < 0 || amount > MaxLoot) throw new ArgumentOutOfRangeException(nameof(amount), amount, "a chest holds 0-6 pieces");
        CreatedUnitEquipments.Clear();
        for (int i = 0; i < amount; i++) CreatedUnitEquipments.Add(new UnitEquipment().Get_RolledEquipment(Binder.Random));
    }

    /// <summary>A chest's piece count: 4, 5 or 6, uniform.</summary>
    public int Roll_LootAmount() => Binder.Random.Next(MinLoot, MaxLoot + 1);

    private UnitEquipment Loot(int lootIndex)
    {
        if ((uint)lootIndex >= (uint)CreatedUnitEquipments.Count) throw new ArgumentOutOfRangeException(nameof(lootIndex), lootIndex, "no such loot piece");
        return CreatedUnitEquipments[lootIndex];
    }

    /// <summary>Loot option minus the equipped piece's (same type, open kind); enchant not counted, an empty slot counts 0.</summary>
    public int CompareOption(int lootIndex, bool isFirst)
    {
        var loot = Loot(lootIndex);
        int o = isFirst ? 0 : 1;
        int t = (int)loot.EquipmentType;
        Sanitize(CurrentUnitType, t);
        int equipped = Grid[CurrentUnitType, t * 4] < 0 ? 0 : Grid[CurrentUnitType, t * 4 + 2 + o];
        return loot.BaseOptionValues[o] - equipped;
    }

    /// <summary>Both options below the equipped piece's, or a lower grade: equipping it asks first.</summary>
    public bool IsLowerEquipment(int lootIndex)
    {
        var loot = Loot(lootIndex);
        int t = (int)loot.EquipmentType;
        Sanitize(CurrentUnitType, t);
        int grade = Grid[CurrentUnitType, t * 4];
        if (grade < 0) return false;
        bool bothBelow = loot.BaseOptionValues[0] < Grid[CurrentUnitType, t * 4 + 2] && loot.BaseOptionValues[1] < Grid[CurrentUnitType, t * 4 + 3];
        return bothBelow || (int)loot.EquipmentGrade < grade;
    }

    /// <summary>
    /// Writes the loot piece into the open kind's slot at enchant 0; the piece it replaces is salvaged for its
    /// stones (its enchant is lost). Returns the old grade (−1 for an empty slot).
    /// </summary>
    public int Equip(int lootIndex)
    {
        var loot = Loot(lootIndex);
        int u = CurrentUnitType, t = (int)loot.EquipmentType;
        int oldGrade = Get_Grade(u, t);
        var grid = Grid;
        grid[u, t * 4] = (int)loot.EquipmentGrade;
        grid[u, t * 4 + 1] = 0;
        grid[u, t * 4 + 2] = loot.BaseOptionValues[0];
        grid[u, t * 4 + 3] = loot.BaseOptionValues[1];
        if (oldGrade >= 0) Binder.DataManager.Add_Currency(CurrencyType.EnchantStone, Get_EnchantStoneAmountOnSalvage(oldGrade), true);
        Binder.DataManager.SaveRecord("EquipmentManager/Equip()");
        EquipmentChanged?.Invoke();
        return oldGrade;
    }

    /// <summary>Whether the record already holds exactly this loot piece, fresh, in the open kind's slot.</summary>
    public bool Is_Equipped(int lootIndex)
    {
        var loot = Loot(lootIndex);
        int u = CurrentUnitType, t = (int)loot.EquipmentType;
        var grid = Grid;
        return grid[u, t * 4] == (int)loot.EquipmentGrade && grid[u, t * 4 + 1] == 0
            && grid[u, t * 4 + 2] == loot.BaseOptionValues[0] && grid[u, t * 4 + 3] == loot.BaseOptionValues[1];
    }

    public int Get_EnchantStoneAmountOnSalvage(int grade) => UnitEquipment.Get_SalvageStones(grade);

    public bool Get_IsMaxRollValue(UnitEquipment piece, bool isFirst)
    {
        ArgumentNullException.ThrowIfNull(piece);
        return piece.IsMaxRoll(isFirst);
    }

    // ---- enchanting -----------------------------------------------------------------------------

    public int Get_EnchantStoneCost(int equipmentType) => UnitEquipment.Get_EnchantStoneCost((EquipmentType)CheckType(equipmentType));

    public float Get_EnchantChance(int equipmentType, int enchant) => 1f - UnitEquipment.Get_EnchantRate((EquipmentType)CheckType(equipmentType)) * enchant;

    public int Get_MaxEnchant(int equipmentType) => UnitEquipment.Get_MaxEnchant((EquipmentType)CheckType(equipmentType));

    /// <summary>One level more in the record; the stones paid just before requested the save.</summary>
    public int Add_Enchant(int unitType, int equipmentType)
    {
        CheckUnit(unitType);
        CheckType(equipmentType);
        Sanitize(unitType, equipmentType);
        var grid = Grid;
        if (grid[unitType, equipmentType * 4] < 0) throw new InvalidOperationException("an empty slot cannot be enchanted");
        int level = Math.Min(grid[unitType, equipmentType * 4 + 1] + 1, Get_MaxEnchant(equipmentType));
        grid[unitType, equipmentType * 4 + 1] = level;
        EquipmentChanged?.Invoke();
        return level;
    }

    // ---- the backup of an opening ---------------------------------------------------------------

    public bool HasBackUp => World.Preferences.HasKey(BackUpKey);

    /// <summary>
    /// Stores the opening: with <paramref name="isInit"/> the unit kind and every piece, always the status of
    /// every piece; then flushes, so a process killed the next moment finds them.
    /// </summary>
    public void Set_BackUp(bool isInit, IReadOnlyList<LootStatus> statuses)
    {
        var p = World.Preferences;
        if (isInit)
        {
            text.Clear();
            text.Append(CurrentUnitType.ToString(CultureInfo.InvariantCulture));
            foreach (var piece in CreatedUnitEquipments)
                text.Append('/').Append((int)piece.EquipmentType).Append('/').Append((int)piece.EquipmentGrade)
                    .Append('/').Append(piece.BaseOptionValues[0].ToString(CultureInfo.InvariantCulture))
                    .Append('/').Append(piece.BaseOptionValues[1].ToString(CultureInfo.InvariantCulture));
            p.SetString(BackUpKey, text.ToString());
        }
        text.Clear();
        for (int i = 0; i < statuses.Count; i++)
        {
            if (i > 0) text.Append('/');
            text.Append((int)statuses[i]);
        }
        p.SetString(BackUpStatusKey, text.ToString());
        p.Save();
    }

    public void Delete_BackUp()
    {
        var p = World.Preferences;
        p.DeleteKey(BackUpKey);
        p.DeleteKey(BackUpStatusKey);
        p.Save();
    }

    /// <summary>
    /// Reads an interrupted opening back: the unit kind and the pieces into <see cref="CreatedUnitEquipments"/>,
    /// and each piece's status. A piece text that does not parse (a wrong count, an unknown type or grade, a
    /// value outside its range, not a number) is dropped with a log line and false. A status text that does
    /// not parse only loses the statuses: every piece counts as waiting, so nothing is lost either way.
    /// </summary>
    public bool Try_ReadBackUp(List<LootStatus> statuses)
    {
        statuses.Clear();
        var p = World.Preferences;
        string stored = p.GetString(BackUpKey, "");
        if (!TryParsePieces(stored, out int unitType, out string why))
        {
            World.Log.Warning($"the stored chest opening '{stored}' cannot be read ({why}); it is given up");
            Delete_BackUp();
            CreatedUnitEquipments.Clear();
            return false;
        }
        CurrentUnitType = unitType;
        string status = p.GetString(BackUpStatusKey, "");
        var parts = status.Split('/');
        bool ok = parts.Length == CreatedUnitEquipments.Count;
        for (int i = 0; ok && i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int s) || s > 2) ok = false;
            else statuses.Add((LootStatus)s);
        }
        if (!ok)
        {
            World.Log.Warning($"the stored status '{status}' of the chest opening cannot be read; every piece waits again");
            statuses.Clear();
            for (int i = 0; i < CreatedUnitEquipments.Count; i++) statuses.Add(LootStatus.Waiting);
        }
        // the record is written before the status: a piece equipped just before a crash may still read as waiting
        for (int i = 0; i < statuses.Count; i++)
            if (statuses[i] == LootStatus.Waiting && Is_Equipped(i)) statuses[i] = LootStatus.Equipped;
        return true;
    }

    private bool TryParsePieces(string stored, out int unitType, out string why)
    {
        unitType = 0;
        CreatedUnitEquipments.Clear();
        var parts = stored.Split('/');
        if (parts.Length < 1 + 4 * MinLoot || parts.Length > 1 + 4 * MaxLoot || (parts.Length - 1) % 4 != 0)
        {
            why = $"{parts.Length} entries";
            return false;
        }
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            {
                why = $"entry {i} is not a number";
                return false;
            }
        if ((uint)values[0] > (uint)UnitType.Wizard)
        {
            why = $"unknown unit kind {values[0]}";
            return false;
        }
        for (int k = 0; k < (parts.Length - 1) / 4; k++)
        {
            int type = values[4 * k + 1], grade = values[4 * k + 2], o1 = values[4 * k + 3], o2 = values[4 * k + 4];
            if ((uint)type > 2 || (uint)grade > 2)
            {
                why = $"piece {k} has type {type} and grade {grade}";
                CreatedUnitEquipments.Clear();
                return false;
            }
            var t = (EquipmentType)type;
            var g = (EquipmentGrade)grade;
            if (o1 < UnitEquipment.Get_RollMin(t, true, g) || o1 > UnitEquipment.Get_RollMax(t, true, g)
                || o2 < UnitEquipment.Get_RollMin(t, false, g) || o2 > UnitEquipment.Get_RollMax(t, false, g))
            {
                why = $"piece {k} has options {o1} and {o2}, outside its grade's ranges";
                CreatedUnitEquipments.Clear();
                return false;
            }
            CreatedUnitEquipments.Add(new UnitEquipment(t, g, 0, o1, o2));
        }
        unitType = values[0];
        why = "";
        return true;
    }

    // ---- checks ---------------------------------------------------------------------------------

    private static int CheckUnit(int unitType)
    {
        if ((uint)unitType > (uint)UnitType.Wizard) throw new ArgumentOutOfRangeException(nameof(unitType), unitType, "not a unit kind");
        return unitType;
    }

    private static int CheckType(int equipmentType)
    {
        if ((uint)equipmentType > 2) throw new ArgumentOutOfRangeException(nameof(equipmentType), equipmentType, "not an equipment type");
        return equipmentType;
    }
}
