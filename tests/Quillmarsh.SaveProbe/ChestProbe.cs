using Quillmarsh.Platform;
using Quillmarsh.Tests;

namespace Quillmarsh.SaveProbe;

/// <summary>
/// A whole game on a real record file and a real settings file that opens chest after chest, equipping every
/// third piece and salvaging the others, and prints what it did so the crash test can check, after killing it
/// at a random moment, that the restarted game holds exactly what had been done. Lines:
/// "ready" and "ended" with the record's diamonds, stones and equipment; "rolled" with the stored pieces,
/// the first piece still waiting, the diamonds before and after paying, and the stones and equipment then.
/// </summary>
internal static class ChestProbe
{
    public static int Run(string db, string settings)
    {
        var g = new TestGame(seed: Environment.TickCount, prefs: new JsonFilePreferences(settings), options: new GameOptions { CloudDatabasePath = db });
        g.SignInAsGuest();
        var b = g.B;
        var save = b.DataManager.Save;
        if (save.Dia < 100_000)
        {
            b.DataManager.Add_Currency(CurrencyType.Diamond, 1_000_000, false);
            b.FBManager.Hurry_ReservedSave();
            Until(g, () => !b.FBManager.IsRecordWriteInFlight);
        }
        Print("ready", $"dia={save.Dia} es={save.EnchantStone} grid={save.Get_EquipmentsToString()}");
        var w = b.UIManager.UnitEquipmentsPopupPanel;
        var prefs = b.World.Preferences;
        while (true)
        {
            int dia0 = save.Dia, es0 = save.EnchantStone;
            string grid0 = save.Get_EquipmentsToString();
            if (!w.IsOpen) w.Open(0);
            if (!w.DrawPanel.ActiveSelf) w.OnClick_ContentsButton(0);
            w.OnClick_OpenChest();
            string pieces = prefs.GetString(Progression.EquipmentManager.BackUpKey, "");
            int from = Array.IndexOf(prefs.GetString(Progression.EquipmentManager.BackUpStatusKey, "").Split('/'), "0");
            Print("rolled", $"{pieces} from={from} dia0={dia0} dia1={save.Dia} es={es0} grid={grid0}");
            Until(g, () => w.ResultButtons.ActiveSelf || !w.isChestOpenning);
            while (w.currentTargetItemIndex >= 0)
            {
                if (w.currentTargetItemIndex % 3 == 0)
                {
                    w.OnClick_EquipButton();
                    if (w.WarningPanel.ActiveSelf) w.OnClick_ConfirmToEquipAnyway();
                }
                else w.OnClick_SalvageButton();
                // a moment between pieces, as a player takes, for the kill to fall into
                for (int i = 0; i < 40; i++) Tick(g);
            }
            Until(g, () => !w.isChestOpenning);
            Print("ended", $"dia={save.Dia} es={save.EnchantStone} grid={save.Get_EquipmentsToString()}");
        }
    }

    private static void Tick(TestGame g)
    {
        g.World.Step();
        Thread.Sleep(1);
    }

    private static void Until(TestGame g, Func<bool> done)
    {
        for (int i = 0; i < 100_000 && !done(); i++)
        {
            g.World.Step();
            Thread.Sleep(1);
        }
    }

    private static void Print(string kind, string rest)
    {
        Console.Out.WriteLine(kind + " " + rest);
        Console.Out.Flush();
    }
}
