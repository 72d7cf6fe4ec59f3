using System.Numerics;
using Quillmarsh.Enemies;
using Quillmarsh.Units;
using static Quillmarsh.Tests.Units.UnitFixtures;

namespace Quillmarsh.Tests.Units;

/// <summary>
/// A unit reuses its hit records, several a second: a record may be built again only once nothing keeps it,
/// so that a bleed, a bomb or a carrier in flight never sees its record turn into another hit.
/// </summary>
public class DamageRecordReuseTests
{
    private static readonly Vector3 Far = new(40f, 0f, 40f);

    [Fact]
    public void A_record_nothing_keeps_comes_back_for_a_later_hit_with_that_hit_s_values()
    {
        var g = Battle();
        var u = Place(g, UnitType.Archer);
        var first = u.Get_DamageData(0, 1f);
        var second = u.Get_DamageData(10, 1f);
        Assert.NotSame(first, second); // the unit still keeps its latest hit
        var third = u.Get_DamageData(0, 2f);
        Assert.Same(first, third);
        Assert.Equal(u.Damage * 2f, third.Damage);
        Assert.Same(u, third.SourceUnitBase);
        Assert.Equal(u.Damage + 10f, second.Damage);
    }

    public static TheoryData<string> Holders => new() { "bleed", "bomb", "arrow", "blast" };

    [Theory]
    [MemberData(nameof(Holders))]
    public void A_kept_record_is_never_rebuilt_while_it_is_kept_and_comes_back_once_let_go(string holder)
    {
        var g = Battle();
        var u = Place(g, holder == "bomb" ? UnitType.CannonMan : UnitType.Swordsman);
        var e = EnemyAt(g, Vector3.Zero);
        var record = u.Get_DamageData(0, 1f);
        float damage = record.Damage;
        Action letGo;
        switch (holder)
        {
            case "bleed":
                e.Bleeding(record, 10f);
                letGo = () => e.Initialize(EnemyType.Normal, 0);
                break;
            case "bomb":
                e.OnTakeDamageByCannonMan(record, 1);
                damage *= 1.5f; // the bomb makes the record it keeps stronger, as the burst that follows sees
                letGo = () => g.Run(11f);
                break;
            case "arrow":
                var arrow = u.Pool(p => new UnitBullet(g.B, CarrierSettings.Arrow, UnitBullet.ArrowLook(), null, p)).Get_ReadyObject();
                arrow.Fire(Far, Far + new Vector3(0f, 0f, 30f), null, record, 1f);
                letGo = arrow.Deactive;
                break;
            default:
                var blast = new UnitSplashDamage(g.B, CarrierSettings.MeleeBurst, g.B.WorldPositionGroup);
                blast.Fire(Far, record, 1f);
                letGo = () => g.Run(2f);
                break;
        }

        var built = new List<DamageData>();
        for (int i = 0; i < 20; i++) built.Add(u.Get_DamageData(i, 1f));
        Assert.DoesNotContain(built, r => ReferenceEquals(r, record));
        Assert.Equal(damage, record.Damage);

        letGo();
        for (int i = 0; i < 40; i++) built.Add(u.Get_DamageData(i, 1f));
        Assert.Contains(built, r => ReferenceEquals(r, record));
    }

    [Fact]
    public void Hits_bleeds_and_bombs_started_again_and_again_allocate_nothing()
    {
        var g = Battle();
        var u = Place(g, UnitType.Swordsman);
        // out of the unit's sight, so only the test's own hits land
        var e = EnemyAt(g, Far);
        var others = new[] { EnemyAt(g, Far + Vector3.UnitX), EnemyAt(g, Far + 2f * Vector3.UnitX) };
        // the damage texts are measured on their own; this is about the records and the enemies' routines
        g.B.UIManager.GameUI.Hide();
        int bombed = 0;

        void Round(int i)
        {
            // a stronger bleed restarts the bleeding; a bomb on a bombed enemy only cuts its count
            e.Bleeding(u.Get_DamageData(i % 60, 1f), 1f);
            if (i % 10 == 0)
            {
                var o = others[i / 10 % 2];
                o.OnTakeDamageByCannonMan(u.Get_DamageData(0, 1f), 1);
                if (o.HasAttachedTimeBomb) bombed++;
            }
            e.OnTakeDamage(u.Get_DamageData(0, 1f));
            g.Step(5);
            // hiding drops a bomb before it goes off; shown again, the enemy takes a new one
            if (i % 20 == 19)
                foreach (var other in others)
                {
                    other.Hide();
                    other.Show();
                }
        }

        for (int i = 0; i < 60; i++) Round(i);
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) Round(i);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // and the enemies were really bleeding and bombed all along
        Assert.True(e.IsBleeding);
        Assert.True(bombed >= 12, $"{bombed} bombs");
        Assert.True(Lost(e) > 0f);
    }
}
