using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests;

/// <summary>
/// A whole game without a window: a seeded world, preferences in memory, silent audio that still keeps
/// time, and helpers to step, press widgets by name and click at canvas points.
/// </summary>
public sealed class TestGame
{
    public readonly World World;
    public readonly Binder B;

    /// <param name="withTutorial">
    /// A fresh record shows the first-battle tutorial, which holds the battle still at every step; only the
    /// tests about the tutorial want that, so the others start with it already done.
    /// </param>
    public TestGame(int seed = 1234, IPreferences? prefs = null, Action<IPreferences>? presetPreferences = null, GameOptions? options = null, bool withTutorial = false)
    {
        var p = prefs ?? new MemoryPreferences();
        presetPreferences?.Invoke(p);
        World = new World(seed, p);
        options ??= new GameOptions();
        // a test never signs in against the player's own save file; the folder is made only when used
        options.CloudDatabasePath ??= Path.Combine(Path.GetTempPath(), "quillmarsh-test-" + Guid.NewGuid().ToString("N"), "cloud.db");
        B = Binder.Boot(World, options);
        if (!withTutorial) B.TutorialManager.isNoNeedTutorial = true;
    }

    /// <summary>
    /// A game taken where the plan asks by the path the desktop program takes: the same settings (scratch
    /// ones for a picture or a benchmark), the plan's seed, then <see cref="Launch.Enter"/>.
    /// </summary>
    public static TestGame Launched(LaunchPlan plan)
    {
        IPreferences prefs;
        if (plan.Run == LaunchRun.Window)
        {
            prefs = new MemoryPreferences();
            Launch.Apply(prefs, plan);
        }
        else prefs = Launch.ScratchPreferences(plan);
        var g = new TestGame(seed: plan.Seed ?? 1234, prefs: prefs, withTutorial: true);
        Launch.Enter(g.B, plan);
        return g;
    }

    /// <summary>
    /// Steps until the lobby shows. The store writes on a worker thread, so each step also yields the
    /// thread a moment; the bound is in steps, not in time.
    /// </summary>
    public void WaitForLobby(int maxSteps = 20000)
    {
        for (int i = 0; i < maxSteps && B.UIManager.CurrentScreen != ScreenType.Lobby; i++)
        {
            World.Step();
            Thread.Sleep(1);
        }
        if (B.UIManager.CurrentScreen != ScreenType.Lobby) throw new InvalidOperationException("the lobby never opened");
    }

    /// <summary>Signs in from the title as a guest, the way a new player does, and waits for the lobby.</summary>
    public void SignInAsGuest()
    {
        Run(0.6f); // the sign-in buttons appear after half a second
        Click("GuestLogInButton");
        WaitForLobby();
    }

    /// <summary>Steps the world by whole fixed steps covering the given real seconds.</summary>
    public void Run(float realSeconds) => B.Run(realSeconds);

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.Step();
    }

    /// <summary>Steps until the condition holds or the real-time budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds = 60f)
    {
        int max = (int)(maxRealSeconds / Clock.Step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            World.Step();
        }
        return condition();
    }

    /// <summary>The shown widget of the given name in any canvas (top-most canvas first), else the first hidden one.</summary>
    public T Find<T>(string name) where T : Widget
    {
        T? hidden = null;
        for (int i = World.Canvases.Count - 1; i >= 0; i--)
        {
            var shown = Search<T>(World.Canvases[i], name, ref hidden);
            if (shown != null) return shown;
        }
        return hidden ?? throw new InvalidOperationException($"no widget named {name}");
    }

    private static T? Search<T>(SceneObject node, string name, ref T? hidden) where T : Widget
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var c = node.GetChild(i);
            if (c is T t && c.Name == name)
            {
                if (t.ActiveInHierarchy) return t;
                hidden ??= t;
            }
            var deep = Search(c, name, ref hidden);
            if (deep != null) return deep;
        }
        return null;
    }

    /// <summary>Presses and releases the pointer at a canvas point (as a mouse click would), stepping once for each.</summary>
    public void ClickCanvas(Vector2 canvasPoint)
    {
        var c = World.Canvases[0];
        c.ScreenWidth = World.ScreenWidth; c.ScreenHeight = World.ScreenHeight;
        var screen = c.CanvasToScreen(canvasPoint);
        World.Input.Press(screen);
        World.Step();
        World.Input.Release(screen);
        World.Step();
    }

    /// <summary>
    /// Presses at a canvas point, moves the pointer over the given steps (one world step each) and releases
    /// at the end point; <paramref name="whileHeld"/> runs after every step while the pointer is down.
    /// </summary>
    public void Drag(Vector2 fromCanvas, Vector2 toCanvas, int steps = 6, Action? whileHeld = null)
    {
        var c = World.Canvases[0];
        c.ScreenWidth = World.ScreenWidth; c.ScreenHeight = World.ScreenHeight;
        World.Input.Press(c.CanvasToScreen(fromCanvas));
        World.Step();
        whileHeld?.Invoke();
        for (int i = 1; i <= steps; i++)
        {
            World.Input.SetPointer(c.CanvasToScreen(Vector2.Lerp(fromCanvas, toCanvas, i / (float)steps)));
            World.Step();
            whileHeld?.Invoke();
        }
        World.Input.Release(c.CanvasToScreen(toCanvas));
        World.Step();
    }

    /// <summary>Presses and releases a key, stepping once for each, as a player's quick tap does.</summary>
    public void PressKey(Key k)
    {
        World.Input.KeyDown(k);
        World.Step();
        World.Input.KeyUp(k);
        World.Step();
    }

    /// <summary>The middle of a widget on the canvas.</summary>
    public static Vector2 Centre(Widget w)
    {
        var (x, y, width, h) = w.CanvasRect;
        return new Vector2(x + width / 2f, y + h / 2f);
    }

    /// <summary>Clicks the middle of a shown widget through the pointer path.</summary>
    public void Click(string widgetName)
    {
        var w = Find<Widget>(widgetName);
        if (!w.ActiveInHierarchy) throw new InvalidOperationException($"{widgetName} is hidden");
        var (x, y, width, h) = w.CanvasRect;
        ClickCanvas(new Vector2(x + width / 2f, y + h / 2f));
    }

    /// <summary>
    /// Starts a normal battle on a map from the lobby. The map is chosen directly, so a test can play a map
    /// its fresh record has not opened yet.
    /// </summary>
    /// <param name="boosters">
    /// The lobby switches every booster on as it opens; a test battle starts without them unless it asks,
    /// so its gold and dice are the plain starting amounts.
    /// </param>
    public void StartNormal(MapDifficulty d, int index, bool boosters = false)
    {
        B.UIManager.Set_Screen(ScreenType.Lobby);
        if (!boosters) SwitchBoostersOff();
        B.UIManager.LobbyUI.MapSelectPanel.Set_MapModeCategory(0);
        B.GameManager.Set_Map(d, index);
        B.GameManager.GameStart();
    }

    /// <summary>Switches the lobby's three boosters off for the next battle start.</summary>
    public void SwitchBoostersOff() => Array.Fill(B.UIManager.LobbyUI.IsBoosterSelected, false);

    /// <summary>Gives the record the first maps cleared through the route (0 A, 1 B, 2 C), as a played record would have.</summary>
    public void ClearMaps(int count, int route = 2)
    {
        for (int k = 0; k < count; k++) B.DataManager.Save.MapClearData[k] = route;
    }
}
