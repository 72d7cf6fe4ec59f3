using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>Which screen a layer belongs to, so that leaving the screen closes it.</summary>
public enum PopupScope
{
    /// <summary>Outlives a change of screen (the settings, the curtain, the sign-in panels).</summary>
    Shared,
    /// <summary>A lobby window: it never follows the player into a battle, and Esc closes it.</summary>
    Lobby,
    /// <summary>A battle notice or offer: it never outlives the battle screen.</summary>
    Battle,
    /// <summary>A window the player opened over the board: a battle's result closes it too.</summary>
    Board,
}

/// <summary>
/// One layer over the screen: a popup, the tutorial card, the curtain, a sign-in panel. While it is the top
/// layer it alone hears the keys; the pointer reaches it because it is drawn on top.
/// </summary>
public interface IPopupLayer
{
    /// <summary>The widget the layer shows; its place in the drawing order is its place in the stack.</summary>
    Widget View { get; }

    PopupScope Scope { get; }

    /// <summary>
    /// Whether the board under the layer is out of reach. Only the unit popup leaves it in reach: a press
    /// beside its card picks another unit or drags one away.
    /// </summary>
    bool CoversBoard => true;

    /// <summary>What Esc does while the layer is on top: most close, some confirm, some wait for a button.</summary>
    void OnEscape();

    /// <summary>Every other key while the layer is on top; what a layer does not use waits.</summary>
    void OnKeys(InputState input);

    /// <summary>Closes at once, without motion (leaving the screen, a battle's result).</summary>
    void CloseNow();
}

/// <summary>
/// The layers shown over the screen, bottom first; the screen itself (the title, the lobby, the board) is
/// the floor under them. Showing a layer pushes it and hiding it takes it out, wherever it lies. The order
/// is the one the player sees: a layer shown while another that is drawn over it is open goes in under
/// that one (the curtain and the tutorial card lie on canvases above every popup), so the layer that hears
/// the keys is always the one the pointer reaches.
/// </summary>
public sealed class PopupStack
{
    private readonly List<IPopupLayer> layers = new();
    private readonly List<IPopupLayer> closing = new();
    private readonly List<int> pathA = new(8), pathB = new(8);

    /// <summary>The layers, bottom first.</summary>
    public IReadOnlyList<IPopupLayer> Layers => layers;

    public int Count => layers.Count;

    /// <summary>The layer that hears the keys, or none when the screen itself does.</summary>
    public IPopupLayer? Top => layers.Count > 0 ? layers[^1] : null;

    public bool Contains(IPopupLayer layer) => layers.Contains(layer);

    /// <summary>Whether presses on the board are kept from it: the top layer covers it.</summary>
    public bool CoversBoard => Top is { CoversBoard: true };

    public void Push(IPopupLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layers.Remove(layer);
        int at = layers.Count;
        while (at > 0 && DrawsOver(layers[at - 1].View, layer.View)) at--;
        layers.Insert(at, layer);
    }

    /// <summary>Takes a layer out (it was hidden); nothing when it is not in the stack.</summary>
    public void Remove(IPopupLayer layer) => layers.Remove(layer);

    /// <summary>
    /// Closes, top first, every layer of the given scopes. The layers close themselves, so the list is
    /// copied before the first one goes.
    /// </summary>
    public void CloseAll(PopupScope scope, PopupScope? alsoScope = null)
    {
        closing.Clear();
        for (int i = layers.Count - 1; i >= 0; i--)
            if (layers[i].Scope == scope || layers[i].Scope == alsoScope) closing.Add(layers[i]);
        foreach (var l in closing) l.CloseNow();
        closing.Clear();
    }

    /// <summary>Whether widget a is drawn over widget b: a higher canvas, else later in its canvas's tree.</summary>
    private bool DrawsOver(Widget a, Widget b)
    {
        var ca = PathOf(a, pathA);
        var cb = PathOf(b, pathB);
        if (ca != cb)
        {
            var canvases = a.World.Canvases;
            int ia = -1, ib = -1;
            for (int i = 0; i < canvases.Count; i++)
            {
                if (canvases[i] == ca) ia = i;
                if (canvases[i] == cb) ib = i;
            }
            return ia > ib;
        }
        for (int i = 0; i < pathA.Count && i < pathB.Count; i++)
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        return pathA.Count > pathB.Count;
    }

    /// <summary>The sibling indexes from the canvas down to the widget; returns the canvas.</summary>
    private static SceneObject? PathOf(Widget w, List<int> path)
    {
        path.Clear();
        SceneObject node = w;
        while (node.Parent is { } parent && node is not Canvas)
        {
            int index = 0;
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i) == node) { index = i; break; }
            path.Add(index);
            node = parent;
        }
        path.Reverse();
        return node as Canvas;
    }
}
