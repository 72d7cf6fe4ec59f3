/*
 * Drives the equipment window's chest through real clicks and compares the diamonds, the enchant
 * stones and the two backup entries in the preferences. Lobby prepares a game that can pay,
 * OpenChest brings it to the point where the loot can be handled, and each test goes on from there
 * with equipping, salvaging or leaving. An interrupted opening is played by building a second game
 * on the same MemoryPreferences. Those carry the backups but not the balances, so a resuming test
 * has to set the diamonds and stones itself.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Progression;

/// <summary>The chest in the equipment window: paying, the loot, equipping and salvaging, and the backup that resumes it.</summary>
public class ChestOpeningTests
{
    /// <summary>
    /// Passing the same prefs to a second call imitates a restart. The diamonds are set to 5000,
    /// enough for ten chests, whatever an earlier game had left, and all unit kinds are unlocked.
    /// </summary>
    internal static TestGame Lobby(IPreferences? prefs = null, int seed = 1234)
    {
        var g = new TestGame(seed: seed, prefs: prefs, presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        var save = g.B.DataManager.Save;
        for (int i = 0; i < save.UnitUnlocks.Length; i++) save.UnitUnlocks[i] = true;
        save.Dia = 5000;
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        return g;
    }

    internal static UnitEquipmentsPopupPanel Window(TestGame g) => g.B.UIManager.UnitEquipmentsPopupPanel;

    /// <summary>Opens kind 0's window, the chest, and waits for the loot to be ready.</summary>
    internal static UnitEquipmentsPopupPanel OpenChest(TestGame g)
    {
        var w = Window(g);
        // An open window and an open draw panel are left as they are, so the helper can be called
        // again for chest after chest.
        if (!w.IsOpen)
        {
            w.Open(0);
            g.Run(0.3f); // the window's scale-in
        }
        if (!w.DrawPanel.ActiveSelf) g.Click("ContentsDraw");
        g.Click("OpenChestButton");
        // Ten seconds is the limit for the opening; the result buttons mark the moment when a
        // piece can be equipped or salvaged. Each call costs another 500 diamonds.
        Assert.True(g.RunUntil(() => w.ResultButtons.ActiveSelf, 10f));
        return w;
    }

    private static string Backup(TestGame g) => g.World.Preferences.GetString(EquipmentManager.BackUpKey, "");
    private static string Status(TestGame g) => g.World.Preferences.GetString(EquipmentManager.BackUpStatusKey, "");

    [Fact]
    public void A_chest_costs_500_and_is_stored_before_it_opens_and_the_window_stays_until_its_last_piece()
    {
        var g = Lobby();
        var w = Window(g);
        w.Open(0);
        g.Run(0.3f);
        g.Click("ContentsDraw");
        g.Click("OpenChestButton");
        // 5000 - 500: the price is gone as soon as the button is clicked, with no time run in
        // between.
        Assert.Equal(4500, g.B.DataManager.Save.Dia);
        int n = w.RandomItemAmount;
        Assert.InRange(n, 4, 6);
        // the pieces are in the preferences before the chest has even shaken
        Assert.Equal(1 + 4 * n, Backup(g).Split('/').Length);
        // One status per piece, and 0 means not dealt with yet; four pieces give "0/0/0/0".
        Assert.Equal(string.Join("/", Enumerable.Repeat("0", n)), Status(g));
        // Neither the close button nor Escape may shut the window while paid pieces are waiting.
        g.Click("EquipmentClose");
        g.PressKey(Key.Escape);
        Assert.True(w.IsOpen);
        w.OnClick_OpenChest(); // ignored while it opens
        Assert.Equal(4500, g.B.DataManager.Save.Dia);
    }

    [Fact]
    public void A_chest_that_cannot_be_paid_is_refused_and_changes_nothing()
    {
        var g = Lobby();
        // One diamond short of the price, the closest a refusal can come.
        g.B.DataManager.Save.Dia = 499;
        // Play counts run on from the start of the game, so the test compares with the count
        // before the click.
        int denied = g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied];
        var w = Window(g);
        w.Open(0);
        g.Run(0.3f);
        g.Click("ContentsDraw");
        g.Click("OpenChestButton");
        Assert.Equal(499, g.B.DataManager.Save.Dia);
        Assert.False(w.isChestOpenning);
        Assert.False(g.World.Preferences.HasKey(EquipmentManager.BackUpKey));
        Assert.Equal(denied + 1, g.B.SoundManager.PlayCounts[(int)SFXType.UI_Denied]);
    }

    [Fact]
    public void Six_pieces_two_equipped_and_four_salvaged_end_the_opening_and_delete_the_backups()
    {
        var g = Lobby();
        // The 5000 from Lobby would pay for ten chests only, while the loop may open up to thirty,
        // which cost 15,000.
        g.B.DataManager.Save.Dia = 100_000;
        var w = Window(g);
        // chests hold 4 to 6 pieces; open until one holds six (the seed makes this the same every run)
        for (int tries = 0; ; tries++)
        {
            Assert.True(tries < 30, "no chest of six");
            OpenChest(g);
            if (w.RandomItemAmount == 6) break;
            while (w.currentTargetItemIndex >= 0) g.Click("SalvageButton");
            // The opening does not end with the click on the last piece, so wait for the flag
            // before paying for the next chest.
            Assert.True(g.RunUntil(() => !w.isChestOpenning, 5f));
        }
        var em = g.B.EquipmentManager;
        // Copied before anything is clicked, so the loop can look up each piece's type and grade
        // whatever happens to the manager's list.
        var loot = em.CreatedUnitEquipments.ToArray();
        // Read after the earlier chests were salvaged, so the sum covers the chest of six alone.
        int stones0 = g.B.DataManager.Save.EnchantStone, expectStones = 0, equipped = 0;
        var taken = new HashSet<EquipmentType>();
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(i, w.currentTargetItemIndex); // the next piece is selected each time
            var piece = loot[i];
            // The order of the two conditions matters: once two pieces are worn, Add is no longer
            // called, so taken holds just the equipped types. A second piece of a type already
            // worn is salvaged, which keeps the weaker-piece warning out of this test.
            if (equipped < 2 && taken.Add(piece.EquipmentType))
            {
                // equipped over an empty slot: nothing comes back
                g.Click("EquipButton");
                Assert.False(w.WarningPanel.ActiveSelf);
                equipped++;
            }
            else
            {
                expectStones += em.Get_EnchantStoneAmountOnSalvage((int)piece.EquipmentGrade);
                g.Click("SalvageButton");
            }
        }
        // Holds only if the six pieces have at least two different types, which the fixed seed
        // settles.
        Assert.Equal(2, equipped);
        Assert.Equal(stones0 + expectStones, g.B.DataManager.Save.EnchantStone);
        Assert.True(g.RunUntil(() => !w.isChestOpenning, 5f));
        Assert.False(g.World.Preferences.HasKey(EquipmentManager.BackUpKey));
        Assert.False(g.World.Preferences.HasKey(EquipmentManager.BackUpStatusKey));
        Assert.True(w.ChestButton.ActiveSelf);
        g.Click("EquipmentClose");
        Assert.False(w.IsOpen);
        // the survivor panel shows what the kind now wears
        var button = g.B.UIManager.LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.UnitItemInfoButtons[0];
        // Index -1 gives the colour to differ from; only the two types put on are checked, as the
        // other slots received nothing.
        foreach (var t in taken) Assert.NotEqual(g.B.UIManager.Get_EquipmentColor(-1), button.Frames[(int)t].BorderColor);
    }

    [Fact]
    public void A_weaker_piece_asks_first_and_cancelling_keeps_the_old_one()
    {
        var g = Lobby();
        // All three slots get a Legend piece with top rolls and enchant 5, so whatever type the
        // chest's first piece has, it meets a stronger one.
        for (int t = 0; t < 3; t++)
            EquipmentTests.Put(g, 0, (EquipmentType)t, EquipmentGrade.Legend, 5,
                UnitEquipment.Get_RollMax((EquipmentType)t, true, EquipmentGrade.Legend), UnitEquipment.Get_RollMax((EquipmentType)t, false, EquipmentGrade.Legend));
        var w = OpenChest(g);
        g.Click("EquipButton");
        Assert.True(w.WarningPanel.ActiveSelf);
        g.Click("WarningCancel");
        // Enchant 5 shows that the old piece is still worn, since a piece fresh from the chest has
        // enchant 0.
        Assert.Equal(5, g.B.EquipmentManager.Get_CurrentEquipmentEnchant((int)g.B.EquipmentManager.CreatedUnitEquipments[0].EquipmentType, 0));
        // Taken after the cancel, so the gain of 10 belongs to the confirmed swap alone.
        int stones = g.B.DataManager.Save.EnchantStone;
        g.Click("EquipButton");
        g.Click("WarningConfirm");
        // the Legend piece it replaced, enchant and all, is worth 10 stones now
        Assert.Equal(stones + 10, g.B.DataManager.Save.EnchantStone);
        Assert.Equal(0, g.B.EquipmentManager.Get_CurrentEquipmentEnchant((int)g.B.EquipmentManager.CreatedUnitEquipments[0].EquipmentType, 0));
    }

    [Fact]
    public void Quitting_after_one_salvage_resumes_the_same_pieces_with_the_first_salvaged_and_the_second_selected()
    {
        var prefs = new MemoryPreferences();
        var first = Lobby(prefs);
        var w = OpenChest(first);
        // Plain values rather than the pieces themselves, because the second game builds its own
        // objects and the comparison has to go by content.
        var loot = first.B.EquipmentManager.CreatedUnitEquipments.Select(p => (p.EquipmentType, p.EquipmentGrade, p.BaseOptionValues[0], p.BaseOptionValues[1])).ToArray();
        first.Click("SalvageButton");
        int dia = first.B.DataManager.Save.Dia, stones = first.B.DataManager.Save.EnchantStone;

        // a new start of the program: the same preferences and the record as it was stored
        var second = Lobby(prefs, seed: 99);
        // Lobby has just put 5000 back; without these two lines the check for a second payment
        // would start from the wrong balance.
        second.B.DataManager.Save.Dia = dia;
        second.B.DataManager.Save.EnchantStone = stones;
        // Switching to category 2 shows the survivor panel, which asks about the unfinished chest.
        second.B.UIManager.LobbyUI.MapSelectPanel.Set_MapModeCategory(2);
        second.Run(0.3f);
        var alert = second.B.UIManager.LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.RemainingDrawAlertGroup;
        Assert.True(alert.IsOpen);
        second.Click("RemainingDrawConfirm");
        second.Run(0.3f);
        var again = Window(second);
        Assert.True(again.IsOpen);
        Assert.Equal(loot, second.B.EquipmentManager.CreatedUnitEquipments.Select(p => (p.EquipmentType, p.EquipmentGrade, p.BaseOptionValues[0], p.BaseOptionValues[1])));
        Assert.True(again.LootSlots[0].isSalvaged);
        // The stored status marks the first piece as done, so the selection goes to the next one
        // still open.
        Assert.Equal(1, again.currentTargetItemIndex);
        Assert.False(again.ChestButton.ActiveSelf);
        Assert.Equal(dia, second.B.DataManager.Save.Dia); // nothing paid twice
        second.Click("EquipmentClose");
        Assert.True(again.IsOpen); // still pieces to deal with
    }

    [Fact]
    public void Giving_up_an_interrupted_opening_deletes_both_backups_so_the_question_does_not_come_back()
    {
        var prefs = new MemoryPreferences();
        // This game is dropped as soon as its loot is ready, leaving a backup in which no piece
        // has been dealt with.
        OpenChest(Lobby(prefs));
        var g = Lobby(prefs);
        var panel = g.B.UIManager.LobbyUI.MapSelectPanel;
        panel.Set_MapModeCategory(2);
        g.Run(0.3f);
        g.Click("RemainingDrawCancel");
        Assert.False(prefs.HasKey(EquipmentManager.BackUpKey));
        Assert.False(prefs.HasKey(EquipmentManager.BackUpStatusKey));
        // Leaving the category and coming back gives the question a second chance to appear.
        panel.Set_MapModeCategory(0);
        panel.Set_MapModeCategory(2);
        Assert.False(panel.SurvivorMapInfoPanel.RemainingDrawAlertGroup.IsOpen);
    }

    /// <summary>
    /// A backup is the unit kind followed by type, grade and two rolls for each piece, so four
    /// pieces make 1 + 4 x 4 = 17 fields. Each row spoils one thing, and its status always matches
    /// the number of pieces, so the pieces alone are to blame.
    /// </summary>
    [Theory]
    [InlineData("0/0/1/20/40/1/1/14/14/2/0/50/3", "0/1/0")]    // three pieces: a chest never holds so few
    [InlineData("0/7/1/20/40/1/1/14/14/2/0/50/3/0/0/5/10", "0/0/0/0")] // an unknown type
    [InlineData("0/0/1/20/40/1/1/14/14/2/0/50/3/0/0/5/x", "0/0/0/0")] // not a number
    [InlineData("12/0/1/20/40/1/1/14/14/2/0/50/3/0/0/5/10", "0/0/0/0")] // an unknown unit kind
    [InlineData("0/0/1/20/90/1/1/14/14/2/0/50/3/0/0/5/10", "0/0/0/0")] // a roll outside its range
    public void A_damaged_backup_is_dropped_with_a_log_line_and_a_message_and_charges_nothing(string pieces, string status)
    {
        // Both entries are written before the game exists, as if an earlier run had left them.
        var prefs = new MemoryPreferences();
        prefs.SetString(EquipmentManager.BackUpKey, pieces);
        prefs.SetString(EquipmentManager.BackUpStatusKey, status);
        var g = Lobby(prefs);
        int dia = g.B.DataManager.Save.Dia, stones = g.B.DataManager.Save.EnchantStone;
        g.B.UIManager.LobbyUI.MapSelectPanel.Set_MapModeCategory(2);
        g.Run(0.3f);
        g.Click("RemainingDrawConfirm");
        Assert.False(Window(g).IsOpen);
        Assert.True(g.World.Log.Contains("cannot be read"));
        Assert.True(g.B.UIManager.LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.RemainingDrawAlertGroup.IsShowingLost);
        Assert.False(prefs.HasKey(EquipmentManager.BackUpKey));
        // Dropping the backup gives nothing back either: both balances stay as they were.
        Assert.Equal((dia, stones), (g.B.DataManager.Save.Dia, g.B.DataManager.Save.EnchantStone));
    }

    [Fact]
    public void A_damaged_status_keeps_the_pieces_and_a_piece_the_record_already_holds_reads_as_equipped()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(EquipmentManager.BackUpKey, "3/0/1/20/40/1/1/14/14/2/0/50/3/0/0/5/10");
        // Too short for four pieces and not a number in its second place, yet the pieces string is
        // sound and decides what is restored.
        prefs.SetString(EquipmentManager.BackUpStatusKey, "0/zz");
        var g = Lobby(prefs);
        // the crash came after the record took the second piece but before its status was stored
        EquipmentTests.Put(g, 3, EquipmentType.Armor, EquipmentGrade.Rare, 0, 14, 14);
        g.B.UIManager.LobbyUI.MapSelectPanel.Set_MapModeCategory(2);
        g.Run(0.3f);
        g.Click("RemainingDrawConfirm");
        g.Run(0.3f);
        var w = Window(g);
        Assert.True(w.IsOpen);
        Assert.Equal(4, w.RandomItemAmount);
        Assert.True(w.LootSlots[1].isEquipped);
        Assert.Equal(0, w.currentTargetItemIndex);
        // The repaired status is written back: 2 for the piece found on the unit, 0 for the other
        // three.
        Assert.Equal("0/2/0/0", prefs.GetString(EquipmentManager.BackUpStatusKey));
    }
}
