using static Quillmarsh.Tests.Arcana.ArcanaFixtures;

namespace Quillmarsh.Tests.Arcana;

/// <summary>Kills happen every frame of a busy battle, so the arcana side of a kill must not allocate.</summary>
public class ArcanaAllocationTests
{
    [Fact]
    public void Kills_level_ups_and_offers_allocate_nothing_once_warm()
    {
        var arcana = Normal().B.arcanaCardManager;
        int changes = 0;
        arcana.GaugeChanged += (_, _) => changes++;
        void Round()
        {
            for (int i = 0; i < 50; i++) arcana.OnEnemyDeath(1.2f);
            arcana.Set_RandomThreeCards();
        }
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 20; r++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(arcana.CurrentArcanaLevel >= 10, "the rounds must cross several levels");
        Assert.Equal(21 * 50, changes);
        Assert.Equal(0, allocated);
    }
}
