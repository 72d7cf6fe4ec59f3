/*
 * Drives the floating damage numbers of a running battle and checks their text, style, life span
 * and placement, and that they cost no new memory once warm. Battle() starts a game with the
 * damage setting chosen and returns its number layer, tests feed hits straight into
 * OnEnemyTakingDamage, and Shown() reads back the numbers still on screen. Time moves when a test
 * calls Run, Step or World.Step, so numbers raised without such a call share one instant. The last
 * test keeps its own copy of the layer's recent numbers, so both must see the same calls in the
 * same order.
 */
using System.Numerics;
using Quillmarsh.Presentation;
using Quillmarsh.Units;

namespace Quillmarsh.Tests.Presentation;

public class DamageTextTests
{
    /// <summary>
    /// The setting goes into the preferences before the game is built, so the battle starts with
    /// it. The layer belongs to the returned game and moves only when that game is stepped.
    /// </summary>
    private static (TestGame g, DamageTextLayer layer) Battle(bool show = true)
    {
        var g = new TestGame(presetPreferences: p => p.SetInt("Settings_DamageShow", show ? 1 : 0));
        g.StartNormal(MapDifficulty.Easy, 0);
        return (g, g.B.UIManager.GameUI.DamageTexts);
    }

    /// <summary>
    /// The pool keeps finished numbers for reuse, so its list alone does not say what is on screen;
    /// ActiveSelf does.
    /// </summary>
    private static List<DamageText> Shown(DamageTextLayer layer) =>
        layer.DamageTextPS.PoolList.Cast<DamageText>().Where(t => t.ActiveSelf).ToList();

    /// <summary>
    /// 12.5 gives 13, where .NET's default rounding to even would give 12. 0.4 rounds to zero, and
    /// zero gives an empty text instead of "0".
    /// </summary>
    [Theory]
    [InlineData(12.4f, "12")]
    [InlineData(12.5f, "13")]
    [InlineData(0.4f, "")]
    [InlineData(234.6f, "235")]
    [InlineData(123456f, "123456")] // no thousands separator
    [InlineData(98765.4f, "98765")]
    public void A_number_is_the_whole_damage_and_nothing_for_zero(float damage, string text) =>
        Assert.Equal(text, DamageTextLayer.Format(damage));

    [Theory]
    [InlineData(false, false, DamageTextStyles.NormalSize)]
    [InlineData(true, false, DamageTextStyles.CritSize)]
    [InlineData(false, true, DamageTextStyles.TripleSize)]
    [InlineData(true, true, DamageTextStyles.CritSize)] // a critical hit wins over a triple
    public void Hits_show_a_number_in_their_style_that_rises_and_frees_itself(bool crit, bool triple, float size)
    {
        var (g, layer) = Battle();
        var centre = g.B.WorldPositionGroup.Get_TilePosition(24);
        layer.OnEnemyTakingDamage(centre, new DamageData(57f, crit, triple, null!));
        var t = Assert.Single(Shown(layer));
        Assert.Equal("57", t.Text);
        Assert.Equal(size, t.FontSize);
        float y0 = t.Y;
        // Y grows downwards, so a rising number has a smaller Y. It must still be active after 0.4
        // s and be gone by 0.9 s.
        g.Run(0.4f);
        Assert.True(t.Y < y0);
        g.Run(0.5f);
        Assert.Empty(Shown(layer));
    }

    [Fact]
    public void With_the_setting_off_no_number_shows()
    {
        var (g, layer) = Battle(show: false);
        layer.OnEnemyTakingDamage(g.B.WorldPositionGroup.Get_TilePosition(24), new DamageData(57f, false, false, null!));
        Assert.Empty(Shown(layer));
    }

    [Fact]
    public void A_storm_of_hits_reuses_the_oldest_numbers_instead_of_growing_the_pool()
    {
        var (g, layer) = Battle();
        var at = g.B.WorldPositionGroup.Get_TilePosition(24);
        for (int i = 0; i < 120; i++)
        {
            // Damage starts at 1 because a zero would format to an empty text. The loop raises 120
            // x 8 = 960 numbers, and the pool must end at exactly MaxNumbers with all of them
            // showing.
            for (int k = 0; k < 8; k++) layer.OnEnemyTakingDamage(at, new DamageData(k + 1, false, false, null!));
            g.World.Step();
        }
        Assert.Equal(DamageTextLayer.MaxNumbers, layer.DamageTextPS.PoolList.Count);
        Assert.Equal(DamageTextLayer.MaxNumbers, Shown(layer).Count);
    }

    [Fact]
    public void Once_warm_a_stream_of_numbers_allocates_nothing()
    {
        var (g, layer) = Battle();
        // only the numbers move: no income (a new gold total is a new text once) and no spawns
        g.B.GameManager.StopRoutine("GoldIncome");
        g.B.GameManager.StopRoutine("StartRoutine");
        var at = g.B.WorldPositionGroup.Get_TilePosition(24);
        // a battle's hits: small and large numbers of every style, repeating as the same units hit
        var hits = new DamageData[64];
        for (int i = 0; i < hits.Length; i++) hits[i] = new DamageData(i % 3 == 0 ? 12345f + i * 1000f : 3f + i, i % 7 == 0, i % 5 == 0, null!);
        void Storm()
        {
            for (int r = 0; r < 30; r++)
            {
                // Sixteen hits a step, starting one entry later each round, so four rounds in a
                // row cover all 64 entries and the styles and sizes keep mixing.
                for (int i = 0; i < hits.Length; i += 4) layer.OnEnemyTakingDamage(at, hits[(i + r) % hits.Length]);
                g.World.Step();
            }
        }
        // The first storm makes the pool, the lists and the texts. The second sends the very same
        // hits, so whatever it allocates is a cost that would repeat for the whole battle.
        Storm();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Storm();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes");
    }

    [Fact]
    public void Real_hits_on_enemies_raise_numbers()
    {
        var (g, layer) = Battle();
        g.Run(8f); // the first enemies are out
        g.B.TestManager.Dev_DamageAllEnemies();
        Assert.NotEmpty(Shown(layer));
    }

    [Fact]
    public void Hits_on_neighbours_at_once_stack_their_numbers_and_later_hits_start_at_the_enemy_again()
    {
        var (g, layer) = Battle();
        var a = g.B.WorldPositionGroup.Get_TilePosition(24);
        // Close enough that the numbers would overlap if each started at its own enemy. The third
        // hit is back on the first spot, so it has to clear both earlier numbers.
        var beside = a + new Vector3(0.05f, 0f, 0f);
        layer.OnEnemyTakingDamage(a, new DamageData(10f, false, false, null!));
        layer.OnEnemyTakingDamage(beside, new DamageData(20f, false, false, null!));
        layer.OnEnemyTakingDamage(a, new DamageData(30f, false, false, null!));
        var shown = Shown(layer).OrderBy(t => t.Text).ToList();
        Assert.Equal(3, shown.Count);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.True(MathF.Abs(shown[i].Y - shown[j].Y) >= DamageTextStyles.NormalSize, $"{shown[i].Text} and {shown[j].Text} overlap");

        g.Run(1f);
        var first = layer.Clear_Of_Recent(new Vector2(500, 500), DamageTextStyles.NormalSize);
        Assert.Equal(new Vector2(500, 500), first); // nothing recent there any more
    }

    [Fact]
    public void The_step_up_past_recent_numbers_lands_where_a_number_by_number_check_puts_it()
    {
        // the layer tests the recent numbers all at once; a plain walk over them, try by try, is the rule
        var (g, layer) = Battle();
        // A fixed seed gives the same calls on every run, so a failure can be repeated.
        var rng = new Random(7);
        var at = new Vector2[DamageTextLayer.RecentCount];
        var time = new double[DamageTextLayer.RecentCount];
        int next = 0;
        for (int call = 0; call < 600; call++)
        {
            if (rng.Next(4) == 0) g.Step(rng.Next(1, 30)); // some numbers age past the window, some do not
            // A coarse grid of seven by seven points around (500, 800), tight enough for clashes
            // to be common and for some calls to need several tries.
            var p = new Vector2(500 + rng.Next(-3, 4) * 40f, 800 + rng.Next(-3, 4) * 30f);
            float size = DamageTextStyles.Sizes[rng.Next(3)];
            double now = layer.World.Clock.Time;
            var want = p;
            float across = size * 1.8f, up = size * 1.05f;
            // At most four moves up. After the fourth the place is taken without another check, so
            // a crowded spot may still overlap; the layer has to stop at the same count.
            for (int tries = 0; tries < 4; tries++)
            {
                bool clash = false;
                for (int i = 0; i < at.Length; i++)
                {
                    // A time of 0 marks a slot never written, which is why a number placed at
                    // clock zero is stored below as 1e-9.
                    if (now - time[i] > DamageTextLayer.RecentSeconds || time[i] == 0) continue;
                    if (MathF.Abs(at[i].X - want.X) < across && MathF.Abs(at[i].Y - want.Y) < up) { clash = true; break; }
                }
                if (!clash) break;
                want.Y -= up;
            }
            // The place after the moves is remembered, not the one asked for, and the ring then
            // overwrites its oldest entry.
            at[next] = want;
            time[next] = now <= 0 ? 1e-9 : now;
            next = (next + 1) % at.Length;
            var got = layer.Clear_Of_Recent(p, size);
            // Compared bit by bit, so the layer must reach the same float by the same steps:
            // taking the height off once per try can round differently from taking off a multiple
            // of it.
            Assert.Equal((BitConverter.SingleToInt32Bits(want.X), BitConverter.SingleToInt32Bits(want.Y)),
                (BitConverter.SingleToInt32Bits(got.X), BitConverter.SingleToInt32Bits(got.Y)));
        }
    }
}
