using System.Collections;
using System.Numerics;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Runs a light along a row of arrow images: the current one bright, the others dim, one step every 0.2 s of real time.</summary>
public sealed class ArrowBlinker : Widget
{
    public readonly List<Image> Arrows = new();
    public bool ReverseMode;
    private int current;
    private static readonly Wait Step = Wait.RealSeconds(0.2f);

    public ArrowBlinker(Widget parent, string name, float x, float y, float w, float h) : base(parent, name, x, y, w, h) { }

    /// <summary>Gathers the child images (as the engine did at creation).</summary>
    public void Gather()
    {
        Arrows.Clear();
        for (int i = 0; i < ChildCount; i++) if (GetChild(i) is Image img) Arrows.Add(img);
    }

    public int Current => current;

    protected override void OnShow()
    {
        if (Arrows.Count == 0) Gather();
        current = ReverseMode ? Arrows.Count - 1 : 0;
        StartRoutine("Run", Run());
    }

    private IEnumerator Run()
    {
        while (Arrows.Count > 0)
        {
            for (int i = 0; i < Arrows.Count; i++) Arrows[i].Alpha = i == current ? 1f : 0.4f;
            yield return Step;
            current = ReverseMode ? (current - 1 + Arrows.Count) % Arrows.Count : (current + 1) % Arrows.Count;
        }
    }
}
