using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Bench;

/// <summary>
/// One game step of a survivor run at wave 300 on the four-road map: sixteen elites in every wave of thirty,
/// their curses and ice cast on a board with a unit on every tile, each unit in top Legend equipment and the
/// run's sacrifices in force (triple hits, stronger weapons, shields and rings). Beside it, a normal battle's
/// step on Crazy 3 with a full board, measured the same way in the same run. Neither battle can be lost: the
/// road is kept near the survivor life limit while the steps are timed.
/// Then the lobby's two animations, frame by frame once started: a chest opening and an enchant attempt.
/// </summary>
public static class SurvivorStepBench
{
    private const int Wave = 300, SettleSteps = 1200, MaxLive = 100;
    // the survivor road is topped up to here; the wave's own spawns then carry it towards the limit
    private const int TopUp = 80;

    public static void Run()
    {
        var o = new BenchOptions();
        Measure("survivor_step", o, survivor: true);
        Measure("survivor_normal_step", o, survivor: false);
        Animations(o);
    }

    private static Binder Boot(BenchOptions o, out World world)
    {
        // offers earned by the kills wait on their button rather than holding the battle still
        var prefs = new MemoryPreferences();
        prefs.SetInt("Settings_KeepArcanaCardsPick", 1);
        world = new World(o.Seed, prefs);
        var b = Binder.Boot(world);
        b.TutorialManager.isNoNeedTutorial = true;
        b.UIManager.Set_Screen(ScreenType.Lobby);
        return b;
    }

    private static void Measure(string name, BenchOptions o, bool survivor)
    {
        var b = Boot(o, out var world);
        var gm = b.GameManager;
        var em = b.EnemyManager;
        if (survivor)
        {
            var save = b.DataManager.Save;
            Array.Fill(save.UnitUnlocks, true);
            save.UnitEquipments = SimOptions.MaxEquipment();
            gm.Set_SurvivorMap(3);
            gm.SurvivorMapStart();
            if (b.UIManager.SurvivorModeInfoPanel.IsOpen) b.UIManager.SurvivorModeInfoPanel.Close();
            // a run that got this far: the wave's spawn order (with its elites) is drawn for wave 300
            gm.CurWave = Wave;
            em.Set_NewSurvivorWaveList();
            // a few of every sacrifice, so each effect is in the hit and the equipment sums
            for (int i = 0; i < 4; i++)
                for (int n = 0; n < 3; n++) b.SurvivorManager.OnSacrificed(i);
        }
        else
        {
            gm.Set_Map(MapDifficulty.Crazy, 2);
            gm.GameStart();
        }
        // a benchmark of the running battle, not of its end
        gm.LimitEnemyCountForGameOver = int.MaxValue;
        while (b.TestManager.Dev_PlaceUnit() != null) { }
        int castingPeak = 0, castingSteps = 0, waveAtStart = 0, extra = 0, thins = 0;
        var order = em.SurvivorCurrentWaveEnemySpawnTypeList;
        // the road of a run holding on at its limit: the spawns of wave 300 (more than half of them elites)
        // are topped up, untimed, to near the life limit, and past it the developer's wound-all thins the
        // crowd, as a real run would have ended by then. The wave stays where it is, so every timed step is
        // a wave-300 step.
        void Thin()
        {
            if (survivor && gm.CurWave != Wave) gm.CurWave = Wave;
            if (survivor && em.CurEnemySpawnRouteCount > 0 && order.Count > 0 && em.Get_LiveEnemyPower() < TopUp)
            {
                em.SpawnSurvivorModeEnemyRoute(order[extra % order.Count], extra % em.CurEnemySpawnRouteCount);
                extra++;
            }
            if (em.Get_LiveEnemyPower() > (survivor ? MaxLive + 20 : MaxLive)) { b.TestManager.Dev_DamageAllEnemies(); thins++; }
            int casting = 0;
            foreach (var e in em.EnemyList) if (e.IsElite && e.IsCasting && !e.IsDead) casting++;
            if (casting > 0) castingSteps++;
            castingPeak = Math.Max(castingPeak, casting);
        }
        for (int i = 0; i < SettleSteps; i++) { Thin(); world.Step(); }
        waveAtStart = gm.CurWave;
        castingSteps = 0;
        thins = 0;
        var f = Harness.Measure(() => world.Step(), o.Warmup, o.Runs, o.Steps, Thin);
        int elites = 0;
        foreach (var e in em.EnemyList) if (e.IsElite && !e.IsDead && e.ActiveInHierarchy) elites++;
        Harness.Print(name, f,
            ("mode", gm.CurMapMode), ("wave", waveAtStart), ("live_enemies", em.Get_LiveEnemyPower()), ("live_elites", elites),
            ("casting_peak", castingPeak), ("thinned", thins), ("steps_with_casting", castingSteps),
            ("units", b.UnitManager.UnitsOnBoard.Count), ("tiles", b.TileManager.TileIndexes.Count), ("game_over", gm.IsGameOver));
    }

    /// <summary>
    /// The chest opening and the enchant hammer, one frame at a time once they have started: the frame that
    /// starts each (it rolls the pieces, stores the backup, pays) and the frame an attempt ends on (its
    /// result texts) are counted apart from the frames of motion between them.
    /// </summary>
    private static void Animations(BenchOptions o)
    {
        var b = Boot(o, out var world);
        var save = b.DataManager.Save;
        Array.Fill(save.UnitUnlocks, true);
        // a weapon at +0 to enchant, and plenty to pay with
        save.UnitEquipments[0, 0] = (int)EquipmentGrade.Legend;
        save.UnitEquipments[0, 1] = 0;
        save.Dia = 1_000_000;
        save.EnchantStone = 1_000_000;
        b.UIManager.LobbyUI.MapSelectPanel.Set_MapModeCategory(2);
        var window = b.UIManager.UnitEquipmentsPopupPanel;
        window.Open(0);
        for (int i = 0; i < 60; i++) world.Step();

        // the chest: each opening's motion after its first frame, over several openings (warm after the first)
        var chest = new FrameBytes();
        for (int opening = 0; opening < 4; opening++)
        {
            window.OnClick_ContentsButton(0);
            for (int i = 0; i < 10; i++) world.Step();
            window.OnClick_OpenChest();
            world.Step();
            int guard = 0;
            while (window.isChestOpenning && guard++ < 2000) chest.Step(world, count: opening > 0);
            // every piece salvaged, as a player clearing the table would, so the next chest can be bought
            for (int i = 0; i < window.RandomItemAmount; i++)
            {
                window.OnSelectLootEquipmentSlot(i);
                window.OnClick_SalvageButton();
                for (int s = 0; s < 5; s++) world.Step();
            }
            for (int i = 0; i < 120; i++) world.Step();
        }
        Print("chest_frames", chest);

        // the hammer: single attempts; the last frame of each (its result) is counted apart
        window.OnClick_BackButton();
        for (int i = 0; i < 10; i++) world.Step();
        window.OnClick_ContentsButton(1);
        window.OnClick_EquipmentSlot(0);
        for (int i = 0; i < 10; i++) world.Step();
        var hammer = new FrameBytes();
        var panel = window.EnchantPanel;
        for (int attempt = 0; attempt < 6 && !(panel.curUnitEquipment?.IsMaxEnchant() ?? true); attempt++)
        {
            panel.OnClick_Enchant();
            world.Step();
            int guard = 0;
            while (panel.IsEnchanting && guard++ < 2000) hammer.Step(world, count: attempt > 0, endsWhen: () => !panel.IsEnchanting);
            for (int i = 0; i < 30; i++) world.Step();
        }
        Print("enchant_frames", hammer);
    }

    private static void Print(string name, FrameBytes f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench={name} frames={f.Frames} bytes_per_frame={(f.Frames > 0 ? (double)f.Bytes / f.Frames : 0):F1} frames_allocating={f.Allocating} worst_frame_bytes={f.Worst} end_frames={f.EndFrames} end_frame_bytes={f.EndBytes}"));

    /// <summary>Bytes the main thread allocates in each frame of an animation.</summary>
    private sealed class FrameBytes
    {
        public long Bytes, Worst, EndBytes;
        public int Frames, Allocating, EndFrames;

        public void Step(World world, bool count, Func<bool>? endsWhen = null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!count) return;
            if (endsWhen != null && endsWhen())
            {
                EndFrames++;
                EndBytes += bytes;
                return;
            }
            Frames++;
            Bytes += bytes;
            if (bytes > 0) Allocating++;
            Worst = Math.Max(Worst, bytes);
        }
    }
}
