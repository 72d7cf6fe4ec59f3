using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Enemies;

/// <summary>
/// The thin health bar over an enemy's head: a dark back and a fill that shrinks from the right, green
/// when healthy through yellow to red. It shows only while the enemy is hurt.
/// </summary>
public sealed class HPGauge : SceneObject
{
    public readonly SceneObject Back;
    public readonly SceneObject FillSR;
    /// <summary>The fill's size as the bar draws it: (rate, 0.15).</summary>
    public Vector2 FillSize { get; private set; } = new(1f, 0.15f);
    public float Rate { get; private set; } = 1f;
    // the fill's look, kept at hand: every hit rewrites it
    private readonly Look fillLook;

    public HPGauge(World world, SceneObject parent, float width) : base(world, "HPGauge", parent)
    {
        LocalScale = new Vector3(width);
        Back = new SceneObject(world, "Back", this)
        {
            Look = new Look { Shape = ShapeKind.Box, Color = EnemyLooks.BarBack, Unlit = true, Size = new Vector3(1.06f, 0.13f, 0.1f) },
        };
        FillSR = new SceneObject(world, "FillSR", this)
        {
            Look = fillLook = new Look { Shape = ShapeKind.Box, Color = EnemyLooks.BarHigh, Unlit = true },
        };
        UpdateGauge(1f);
    }

    /// <summary>Shows the rate; a rate below 0 counts as 0, and the bar hides again at 1 (full health).</summary>
    public void UpdateGauge(float rate)
    {
        if (rate < 0f) rate = 0f;
        Rate = rate;
        FillSize = new Vector2(rate, 0.15f);
        var look = fillLook;
        // the fill keeps its left end where the bar begins
        // a hair proud of the back towards the camera, so the fill always draws over it
        look.Size = new Vector3(rate, FillSize.Y * 0.6f, FillSize.Y * 0.6f);
        look.Offset = new Vector3((rate - 1f) * 0.5f, 0.012f, -0.012f);
        look.Color = EnemyLooks.BarColor(rate);
        SetActive(rate < 1f);
    }
}
