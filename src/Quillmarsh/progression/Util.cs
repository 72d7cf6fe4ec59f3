using System.Numerics;
using System.Reflection;
using Quillmarsh.Platform;

namespace Quillmarsh.Progression;

/// <summary>
/// Small helpers every part of the game leans on: chance rolls, shuffles, enum stepping, angles, screen
/// projection, and the save request. Nothing here holds state: the random helpers take the generator of
/// the game that asks (<see cref="Binder.Random"/>), so two games side by side never share a sequence and
/// a seeded game replays the same rolls.
/// </summary>
public static class Util
{
    public const float Rad2DegApprox = 57.29578f;

    /// <summary>Wins when a uniform integer in [0, maxValue) is below the chance.</summary>
    public static bool Get_RandomResult(Random random, int chance, int maxValue) => random.Next(0, maxValue) < chance;

    /// <summary>Wins when a uniform real in [0, 1) times maxValue is below the chance (0.25 of 1 wins a quarter of the time).</summary>
    public static bool Get_RandomResult(Random random, float chance, float maxValue) => random.NextSingle() * maxValue < chance;

    /// <summary>Uniform in [min, max); max itself never comes up.</summary>
    public static int Get_RandomInt(Random random, int min, int max) => random.Next(min, max);

    /// <summary>A uniform real in [0, 1) stretched over [min, max).</summary>
    public static float Get_RandomFloat(Random random, float min, float max) => random.NextSingle() * (max - min) + min;

    /// <summary>Shuffles in place, drawing from the back so each order is equally likely.</summary>
    public static void Shuffle<T>(Random random, IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The next member of the value's enumeration in the order it was written, wrapping to the first.</summary>
    public static T Next<T>(T value) where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException(string.Format("Argument {0} is not an Enum", typeof(T).FullName), nameof(value));
        var members = DeclaredMembers<T>.Values;
        int i = Array.IndexOf(members, value);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"not a member of {typeof(T).Name}");
        return members[(i + 1) % members.Length];
    }

    /// <summary>
    /// Members in declaration order. Enum.GetValues sorts by the unsigned value, which would put a −1 member
    /// (EquipmentGrade.None) last; the fields of the type keep the written order.
    /// </summary>
    private static class DeclaredMembers<T> where T : struct
    {
        public static readonly T[] Values = typeof(T)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (T)f.GetValue(null)!)
            .ToArray();
    }

    /// <summary>The angle in degrees of the vector from start to end in the x-y plane.</summary>
    public static float GetAngle(Vector3 start, Vector3 end) => MathF.Atan2(end.Y - start.Y, end.X - start.X) * Rad2DegApprox;

    public static float GetAngle(Vector2 start, Vector2 end) => MathF.Atan2(end.Y - start.Y, end.X - start.X) * Rad2DegApprox;

    /// <summary>
    /// Projects a world point through the camera onto the canvas, raised by <paramref name="height"/> canvas
    /// units. Our canvases count y downwards from the top edge, so raising a point subtracts from y.
    /// </summary>
    public static Vector3 WorldToUISpace(Canvas canvas, Vector3 worldPos, Camera camera, float height)
    {
        var screen = camera.WorldToScreen(worldPos);
        var local = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        return new Vector3(local.X, local.Y - height, 0f);
    }

    /// <summary>Keeps the image's colours and sets their alpha (the fill and the icon fade together).</summary>
    public static void SetAlpha(Image target, float amount)
    {
        target.Color = target.Color.WithAlpha(amount);
        target.IconColor = target.IconColor.WithAlpha(amount);
    }

    /// <summary>Keeps the text colour and sets its alpha.</summary>
    public static void SetAlpha(Label target, float amount) => target.Color = target.Color.WithAlpha(amount);

    /// <summary>
    /// Asks for the record to be uploaded. The cloud manager coalesces a burst of requests into one write
    /// and logs the caller, so every change that must survive names itself here.
    /// </summary>
    public static void SAVE(Binder binder, string caller) => binder.FBManager.Reserve_SAVE(caller);
}
