using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Texts;

/// <summary>
/// The language switched from the settings in every state a record can reach: no switch throws, and no label
/// is re-texted once it has been destroyed (the tutorial's cards go when the first map is cleared).
/// </summary>
public class LanguageSwitchTests
{
    /// <summary>Remembers every label that ever followed the language, so destroyed ones can be watched.</summary>
    private sealed class Watch(TestGame g)
    {
        private readonly Dictionary<TextUpdator, Label> seen = new();
        public readonly List<string> States = new();
        public int DestroyedWatched { get; private set; }

        public void Switch(string state)
        {
            var lang = g.B.LanguageManager;
            foreach (var t in lang.TextUpdatorsList) seen.TryAdd(t, t.Label);
            var dead = seen.Where(kv => kv.Key.IsDestroyed).Select(kv => (label: kv.Value, text: kv.Value.Text)).ToList();
            DestroyedWatched = Math.Max(DestroyedWatched, dead.Count);
            var settings = g.B.UIManager.SettingsPopupPanel;
            for (int i = 0; i < 2; i++)
            {
                var e = Record.Exception(settings.OnClick_Language);
                Assert.True(e == null, $"switching language {state}: {e}");
                Assert.DoesNotContain(lang.TextUpdatorsList, t => t.IsDestroyed);
                foreach (var (label, text) in dead) Assert.True(label.Text == text, $"{label.Name} was re-texted after it was destroyed ({state})");
            }
            States.Add(state);
        }
    }

    private static void OpenEveryPopup(TestGame g, Watch w, string where)
    {
        // each popup shown in turn over the screen, as a player would have it open when switching
        var popups = new List<PopupPanel>();
        void Walk(SceneObject n)
        {
            if (n is PopupPanel p) popups.Add(p);
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        foreach (var c in g.World.Canvases) Walk(c);
        Assert.NotEmpty(popups);
        foreach (var p in popups)
        {
            if (p.IsOpen || !p.Parent!.ActiveInHierarchy) continue;
            p.Show();
            g.Step();
            w.Switch($"{where} with {p.Name} open");
            p.Close();
            // a few popups close only through their own buttons' flow
            if (p.IsOpen) p.Hide();
        }
    }

    [Fact]
    public void Every_state_of_a_record_survives_a_language_switch_and_destroyed_labels_stay_untouched()
    {
        var g = new TestGame(seed: 7, withTutorial: true);
        var w = new Watch(g);
        var ui = g.B.UIManager;
        var tm = g.B.TutorialManager;
        w.Switch("on the title");
        g.SignInAsGuest();
        w.Switch("in a fresh lobby");
        foreach (var button in new[] { "SettingsButton", "TMIButton", "PostButton", "AchievementButton", "UpgradesButton", "UnitCardsButton" })
        {
            g.Click(button);
            g.Run(0.3f);
            w.Switch("in the lobby after " + button);
            g.PressKey(Key.Escape);
            g.Run(0.3f);
        }
        OpenEveryPopup(g, w, "in the lobby");

        g.Click("StartButton");
        Assert.True(g.RunUntil(() => ui.CurrentScreen == ScreenType.Game, 10f));
        for (int step = 0; step < TutorialManager.StepCount; step++)
        {
            if (tm.ShownStep < 0) tm.Open(step);
            int shown = tm.ShownStep;
            Assert.True(shown >= 0);
            w.Switch($"with tutorial step {shown} showing");
            g.Click("TutorialConfirm" + shown);
            w.Switch($"after tutorial step {shown}");
        }
        g.Run(2f);
        w.Switch("mid-battle");
        OpenEveryPopup(g, w, "mid-battle");

        // the route is cleared, the offer declined: back in the lobby the tutorial's canvas is gone
        g.B.EnemyManager.ResetData();
        int bosses = g.B.EnemyManager.Get_TotalSpawnAmountOnThisWave();
        for (int i = 0; i < bosses; i++) g.B.GameManager.OnBossDeath();
        Assert.True(g.RunUntil(() => ui.GameClearPanel.IsOpen, 5f));
        w.Switch("on the clear panel");
        g.Click("ClearTake");
        Assert.True(g.RunUntil(() => ui.RoutePopupPanel.IsOpen && ui.RoutePopupPanel.NoButton.Interactable, 5f));
        w.Switch("on the next-route offer");
        g.Click("RouteNo");
        Assert.True(g.RunUntil(() => ui.CurrentScreen == ScreenType.Lobby && !ui.BackToLobbyTransition.IsPlaying, 10f));
        g.Run(1f);
        Assert.True(tm.isNoNeedTutorial);
        w.Switch("in the lobby after the first clear");
        Assert.True(w.DestroyedWatched >= TutorialManager.StepCount, "the tutorial's labels were destroyed and watched");
        OpenEveryPopup(g, w, "in the lobby after the first clear");

        // a second battle on a cleared record, then a defeat; the lobby's reward popups are answered first
        g.Run(3f);
        for (int i = 0; i < 10 && ui.Popups.Top != null; i++) { g.PressKey(Key.Escape); g.Run(0.5f); }
        g.Click("StartButton");
        Assert.True(g.RunUntil(() => ui.CurrentScreen == ScreenType.Game, 10f));
        g.Run(2f);
        w.Switch("mid-battle on a cleared record");
        g.B.GameManager.GameOver();
        g.Run(1f);
        w.Switch("on the defeat");
        Assert.Equal(0, g.World.Preferences.GetInt("Settings_Language", -1));
    }
}
