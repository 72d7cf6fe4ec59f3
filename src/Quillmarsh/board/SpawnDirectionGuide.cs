/*
 * Draws two wedges that mark a route's start and slide back and forth along its spawn direction.
 * MapManager hides the guide, then sets its direction and position and shows it; Update moves only
 * the Look offsets, so that position stays untouched.
 */
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Board;

/// <summary>A flat arrow on a route's first waypoint that shows which way the enemies will come out.</summary>
public sealed class SpawnDirectionGuide : SceneObject, IUpdatable
{
    public readonly SceneObject Trail;
    private float time;

    public SpawnDirectionGuide(World world, string name, SceneObject parent) : base(world, name, parent)
    {
        // the wedge points along +Z, so the guide's rotation about the vertical axis aims it
        Look = new Look
        {
            Shape = ShapeKind.Wedge, Color = BoardLook.Guide, Unlit = true,
            Size = new Vector3(BoardLook.GuideWidth, 0.02f, BoardLook.GuideLength),
            Offset = new Vector3(0f, 0.01f, BoardLook.GuideReach),
        };
        Trail = new SceneObject(world, name + "_Trail", this)
        {
            Look = new Look
            {
                Shape = ShapeKind.Wedge, Color = BoardLook.GuideTrail, Unlit = true,
                Size = new Vector3(BoardLook.GuideWidth * 0.8f, 0.02f, BoardLook.GuideLength * 0.8f),
                Offset = new Vector3(0f, 0.01f, BoardLook.GuideReach - BoardLook.GuideLength * 0.75f),
            },
        };
        // Starts hidden until a battle's route claims this slot.
        SetActive(false);
    }

    public static float Get_Yaw(EnemySpawnDirection direction) => direction switch
    {
        EnemySpawnDirection.Up => 0f,
        EnemySpawnDirection.Right => 90f,
        EnemySpawnDirection.Down => 180f,
        EnemySpawnDirection.Left => 270f,
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "not a spawn direction"),
    };

    /// <summary>
    /// An undefined direction throws in Get_Yaw before the assignment, so the old rotation stays.
    /// </summary>
    public void Set_Direction(EnemySpawnDirection direction) => LocalEulerAngles = new Vector3(0f, Get_Yaw(direction), 0f);

    protected override void OnShow() => time = 0f;

    public void Update()
    {
        time += World.Clock.DeltaTime;
        // Maps the sine from -1..1 to 0..GuideSlide, so the arrow never slips behind GuideReach;
        // time 0 gives half the slide, and a full swing takes 2π/4, about 1.57 s.
        float slide = BoardLook.GuideSlide * (0.5f + 0.5f * MathF.Sin(time * 4f));
        Look!.Offset = new Vector3(0f, 0.01f, BoardLook.GuideReach + slide);
        // The resting offset must match the constructor's; moving only 0.6 as far makes the gap to
        // the arrow widen and narrow.
        Trail.Look!.Offset = new Vector3(0f, 0.01f, BoardLook.GuideReach - BoardLook.GuideLength * 0.75f + slide * 0.6f);
    }
}
