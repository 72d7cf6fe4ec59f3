/*
 * Checks EnumCheck.Defined against one table of enum values, each marked as defined or not.
 * Enum.IsDefined is asked first, so a wrong row fails on its own before the guard is judged. The
 * guard must then hand a defined value back unchanged and throw ArgumentOutOfRangeException for an
 * undefined one.
 */
namespace Quillmarsh.Tests.Core;

/// <summary>The enum guard keeps its own table of values: it must answer as the runtime's check would.</summary>
public class EnumCheckTests
{
    /// <summary>
    /// Cut to 32 bits, 1L &lt;&lt; 40 and 1L &lt;&lt; 41 would both become 0, so High would be
    /// confused with two undefined values in the table.
    /// </summary>
    private enum Sparse : long { Low = -5, Mid = 3, High = 1L << 40 }

    private enum Small : byte { A = 0, B = 1, C = 200 }

    public static TheoryData<object, bool> Values => new()
    {
        { EquipmentGrade.None, true },          // a negative member
        { EquipmentGrade.Legend, true },
        { (EquipmentGrade)3, false },
        { (EquipmentGrade)(-2), false },
        { ShopItems.ES100, true },              // numbered with gaps
        { (ShopItems)5, false },
        { (ShopItems)0, false },
        { TimeFreezeType.Settings, true },       // numbered 0, 1, 2, 3
        { (TimeFreezeType)4, false },
        { (TimeFreezeType)(-1), false },
        { Sparse.Low, true },
        { Sparse.High, true },
        { (Sparse)(1L << 41), false },
        { (Sparse)0, false },
        { Small.C, true },
        { (Small)2, false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_passes_exactly_when_the_runtime_calls_it_defined(object value, bool defined)
    {
        Assert.Equal(defined, Enum.IsDefined(value.GetType(), value));
        // The type is known only at run time, so the generic method is closed by reflection, which
        // wraps the guard's exception in a TargetInvocationException.
        var check = typeof(EnumCheck).GetMethod(nameof(EnumCheck.Defined))!.MakeGenericMethod(value.GetType());
        if (defined) Assert.Equal(value, check.Invoke(null, new[] { value, "v" }));
        else
        {
            var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => check.Invoke(null, new[] { value, "v" }));
            Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
        }
    }
}
