using System.Globalization;
using Quillmarsh.Enemies;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Progression;
using Quillmarsh.Tests.Desktop;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Presentation;

/// <summary>
/// The texts a battle changes all the time (gold, the boss's countdown, damage numbers) reach values they
/// never showed before: new values must find their text made, and a label's kept layout must lay them
/// out again in place.
/// </summary>
public class BattleTextAllocationTests
{
    private const int WindowSteps = 200;

    /// <summary>
    /// A steady-state allocation shows in every window; a one-off by the runtime (seen once in many full
    /// runs under a loaded machine) does not, so the work must manage at least one clean window of three.
    /// </summary>
    private static long CleanestOfThree(Action window)
    {
        long allocated = long.MaxValue;
        for (int w = 0; w < 3 && allocated != 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return allocated;
    }

    [Fact]
    public void Counters_and_numbers_reaching_new_values_allocate_nothing()
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_DamageShow", 1));
        g.StartNormal(MapDifficulty.Easy, 0);
        var b = g.B;
        // only what this test moves: no income of its own and no spawns
        b.GameManager.StopRoutine("GoldIncome");
        b.GameManager.StopRoutine("StartRoutine");
        var hud = b.UIManager.GameUI;
        var layer = hud.DamageTexts;
        var at = b.WorldPositionGroup.Get_TilePosition(24);
        var boss = b.FXManager.BossTimeAttack;
        boss.Play();

        // every hit a damage never shown before, half of them past the made texts as a late wave's are:
        // four windows of steps, two hits a step
        var hits = new DamageData[WindowSteps * 4 * 2];
        for (int i = 0; i < hits.Length; i++) hits[i] = new DamageData(i % 2 == 0 ? 1000f + i * 3f : 250000f + i * 7f, i % 7 == 0, i % 5 == 0, null!);
        // a late wave's purse and kills: tens of thousands, past the made texts too
        b.DataManager.Add_Currency(CurrencyType.Gold, 20000f, isShow: false);
        int step = 0;
        void Window()
        {
            for (int i = 0; i < WindowSteps; i++, step++)
            {
                // a kill worth a new amount each step: every total and every pop-up is one the HUD has not shown yet
                b.DataManager.Add_Currency(CurrencyType.Gold, 10000f + step, isShow: true);
                layer.OnEnemyTakingDamage(at, hits[step * 2]);
                layer.OnEnemyTakingDamage(at, hits[step * 2 + 1]);
                g.World.Step();
            }
        }
        Window(); // warm: the pools and lists reach their size
        string goldBefore = hud.GoldText.Text, bossBefore = boss.TimeText.Text;

        Assert.Equal(0, CleanestOfThree(Window));

        // and the texts really moved on to new values while it was measured
        Assert.NotEqual(goldBefore, hud.GoldText.Text);
        Assert.Equal(((int)b.DataManager.Gold).ToString("#,##0", CultureInfo.InvariantCulture), hud.GoldText.Text);
        Assert.Equal((10000 + step - 1).ToString("#,##0", CultureInfo.InvariantCulture), hud.OnEarnedGoldText.Text);
        Assert.NotEqual(bossBefore, boss.TimeText.Text);
        Assert.True(boss.IsRunning);
        var last = hits[step * 2 - 1];
        Assert.Contains(layer.DamageTextPS.PoolList.Cast<DamageText>(), t => t.ActiveSelf && t.Text == DamageTextLayer.Format(last.Damage));
    }

    [Fact]
    public void A_kept_layout_lays_new_numbers_out_again_without_allocating()
    {
        var m = new FixedWidthMeasurer();
        var layout = new RichTextLayout();
        var runs = new List<RichRun>();
        int n = 0, shrunk = 0;
        void Window()
        {
            for (int i = 0; i < 500; i++, n++)
            {
                // a box that fits three digits: longer numbers go through the shrink-to-fit passes too
                RichText.Parse(NumberStrings.Grouped(n * 7 % NumberStrings.Count), 20f, true, null, runs);
                layout.Layout(runs, 40f, 30f, TextAlign.Center, true, false, m);
                if (layout.Shrink < 1f) shrunk++;
            }
        }
        Window();
        shrunk = 0;

        Assert.Equal(0, CleanestOfThree(Window));
        Assert.Equal(NumberStrings.Grouped((n - 1) * 7 % NumberStrings.Count), Assert.Single(layout.Runs).Text);
        Assert.True(shrunk > 0);
    }

    [Fact]
    public void Made_number_texts_match_the_formatter()
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < NumberStrings.Count; i++)
        {
            Assert.Equal(i.ToString(inv), NumberStrings.Plain(i));
            Assert.Equal(i.ToString("#,##0", inv), NumberStrings.Grouped(i));
        }
        Assert.False(NumberStrings.Has(-1));
        Assert.False(NumberStrings.Has(NumberStrings.Count));
    }

    [Fact]
    public void The_boss_countdown_reads_as_the_formatter_writes_it()
    {
        // every hundredth of the limit, the floats either side of it and the exact halves between them
        for (int h = 0; h <= (int)(BossTimeAttack.BossTimeLimit * 100f); h++)
        {
            float s = h / 100f;
            foreach (float v in new[] { s, MathF.BitDecrement(s), MathF.BitIncrement(s), s + 0.005f, s + 0.00125f })
            {
                if (v < 0f) continue;
                Assert.Equal(v.ToString("F", CultureInfo.InvariantCulture), BossTimeAttack.Get_TimeText(v));
            }
        }
        foreach (float v in new[] { 0.125f, 0.375f, 2.625f, 59.875f, 60.004f, 61f, -0.5f })
            Assert.Equal(v.ToString("F", CultureInfo.InvariantCulture), BossTimeAttack.Get_TimeText(v));
    }
}
