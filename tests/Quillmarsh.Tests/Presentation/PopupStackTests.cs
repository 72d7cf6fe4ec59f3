using System.Numerics;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Presentation;

/// <summary>
/// Every layer of the game, opened in turn over its screen (and, where it can lie over another popup, over
/// one): it alone takes a press and a key, and Esc does what it means on that layer and touches nothing else.
/// </summary>
public class PopupStackTests
{
    public enum OnEsc { Closes, Holds, OpensSettings }

    /// <summary>How each layer is opened, on which screen, what lies under it, and what Esc does there.</summary>
    /// <param name="KeyOpensItsOwn">The screen's key means something on the layer too (Enter in the shop opens
    /// the highlighted item): what it opened lies over the layer and Esc takes it away again.</param>
    private sealed record Row(bool Battle, Func<Binder, IPopupLayer> Open, OnEsc Esc, Func<Binder, IPopupLayer>? Under = null, bool Tutorial = false, bool KeyOpensItsOwn = false);

    private static UIManager UI(Binder b) => b.UIManager;
    private static IPopupLayer UnitPopup(Binder b) => Open(UI(b).UnitInfoPopupPanel, p => p.Open(PlacedTile(b).PlacedUnitBase!));

    /// <summary>The tile of the one unit the battle screen starts with.</summary>
    private static Quillmarsh.Board.Tile PlacedTile(Binder b) => b.TileManager.TilesDic.Values.First(t => t.PlacedUnitBase != null);
    private static IPopupLayer Upgrades(Binder b) => Open(UI(b).UpgradesPanel, p => p.Open());

    private static T Open<T>(T layer, Action<T> open)
    {
        open(layer);
        return layer;
    }

    private static readonly Dictionary<string, Row> Rows = new()
    {
        // battle
        ["unit popup"] = new(true, UnitPopup, OnEsc.Closes),
        ["L-grade workshop"] = new(true, b => Open(UI(b).LGradePopupPanel, p => p.Open()), OnEsc.Closes, UnitPopup),
        ["challenge features"] = new(true, b => Open(UI(b).ChallengeFeaturesInfoPanel, p => p.Open()), OnEsc.Closes, UnitPopup),
        ["arcana offer"] = new(true, b => Open(UI(b).ArcanaCardPanel, p => p.Open()), OnEsc.OpensSettings, UnitPopup),
        ["battle settings"] = new(true, b => Open(UI(b).SettingsPopupPanel, p => p.Open(false)), OnEsc.Closes, UnitPopup),
        ["tutorial step"] = new(true, b => { b.TutorialManager.Open(0); return b.TutorialManager.Steps[0]; }, OnEsc.Closes, Tutorial: true),
        ["defeat"] = new(true, b => { b.GameManager.GameOver(); return UI(b).GameOverPanel; }, OnEsc.Holds),
        ["route clear"] = new(true, b => Open(UI(b).GameClearPanel, p => p.Open(MapDifficulty.Easy, 0)), OnEsc.Holds),
        ["route offer"] = new(true, b => Open(UI(b).RoutePopupPanel, p => p.Open()), OnEsc.Holds),
        ["challenge clear"] = new(true, b => Open(UI(b).ChallengeGameClearPanel, p => p.Open()), OnEsc.Holds),
        ["survivor clear"] = new(true, b => Open(UI(b).SurvivorGameClearPanel, p => p.Open(false)), OnEsc.Holds),
        ["survivor rules"] = new(true, b => Open(UI(b).SurvivorModeInfoPanel, p => p.Open()), OnEsc.Holds),
        ["curtain"] = new(true, b => Open(UI(b).BackToLobbyTransition, p => p.Open()), OnEsc.Holds),
        // lobby
        ["upgrades"] = new(false, Upgrades, OnEsc.Closes),
        ["challenge upgrades"] = new(false, b => Open(UI(b).ChallengeUpgradePopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["challenge upgrade"] = new(false, b => Open(UI(b).ChallengeUpgradeInfoPopupPanel, p => p.Open(0)), OnEsc.Closes, b => Open(UI(b).ChallengeUpgradePopupPanel, p => p.Open())),
        ["deck"] = new(false, b => Open(UI(b).UnitDeckPopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["catalogue"] = new(false, b => Open(UI(b).UnitCardsPanel, p => p.Open(false)), OnEsc.Closes, Upgrades),
        ["tips"] = new(false, b => Open(UI(b).TMIPopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["mailbox"] = new(false, b => Open(UI(b).PostPopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["achievements"] = new(false, b => Open(UI(b).AchievementPopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["replays"] = new(false, b => Open(UI(b).ReplaysPopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["normal mode cleared"] = new(false, b => Open(UI(b).NormalModeClearPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["booster gift"] = new(false, b => Open(UI(b).BoosterGiveAwayPopupPanel, p => p.Open()), OnEsc.Closes, Upgrades),
        ["earned item"] = new(false, b => Open(UI(b).EarnedItemAlarmPopup, p => p.OpenForDia(5)), OnEsc.Closes, Upgrades),
        ["shop"] = new(false, b => Open(UI(b).ShopPanel, p => p.Open()), OnEsc.Closes, Upgrades, KeyOpensItsOwn: true),
        ["purchase"] = new(false, b => Open(UI(b).PurchasePopupPanel, p => p.Open(ShopItems.ES100)), OnEsc.Closes, b => Open(UI(b).ShopPanel, p => p.Open())),
        ["equipment window"] = new(false, b => Open(UI(b).UnitEquipmentsPopupPanel, p => p.Open(0)), OnEsc.Closes, Upgrades),
        ["unfinished chest"] = new(false, b => Open(UI(b).LobbyUI.MapSelectPanel.SurvivorMapInfoPanel.RemainingDrawAlertGroup, p => p.Open()), OnEsc.Closes, Upgrades),
        ["information"] = new(false, b => Open(UI(b).InfoPopupPanel, p => p.Open(0)), OnEsc.Closes, Upgrades),
        ["lobby settings"] = new(false, b => Open(UI(b).SettingsPopupPanel, p => p.Open(true)), OnEsc.Closes, Upgrades),
        ["loading"] = new(false, b => Open(b.FBManager.Panels.LoadingPanel, p => p.Open("Loading_Record", true)), OnEsc.Holds, Upgrades),
        ["network error"] = new(false, b => Open(b.FBManager.Panels.NetworkErrorPanel, p => p.Open(NetworkErrorPanel.Reason_Save)), OnEsc.Holds, Upgrades),
        ["version update"] = new(false, b => Open(b.FBManager.Panels.VersionUpdatePanel, p => p.Open()), OnEsc.Holds, Upgrades),
        ["force restart"] = new(false, b => Open(b.FBManager.Panels.ForceRestartPanel, p => p.Open()), OnEsc.Holds, Upgrades),
        ["record choice"] = new(false, b => Open(b.FBManager.Panels.DataSelectPanel, p => p.Open(new DataSnapshot("users/guest", null))), OnEsc.Holds, Upgrades),
        ["link result"] = new(false, b => Open(b.FBManager.Panels.LinkAlarmPanel, p => p.Open(true)), OnEsc.Holds, Upgrades),
    };

    public static TheoryData<string> Names() => new(Rows.Keys);

    private static TestGame Screen(bool battle, bool tutorial)
    {
        var g = new TestGame(withTutorial: tutorial,
            presetPreferences: p => p.SetInt(NormalModeClearPanel.WatchedKey, 1));
        if (battle)
        {
            g.StartNormal(MapDifficulty.Easy, 0);
            g.Step();
            Assert.NotNull(g.B.TestManager.Dev_PlaceUnit());
        }
        else g.B.UIManager.Set_Screen(ScreenType.Lobby);
        g.Run(0.3f);
        return g;
    }

    private static bool IsWithin(SceneObject? o, Widget w)
    {
        for (; o != null; o = o.Parent) if (o == w) return true;
        return false;
    }

    private static Vector2 ScreenPoint(TestGame g, Vector2 canvasPoint)
    {
        var c = g.World.Canvases[0];
        c.ScreenWidth = g.World.ScreenWidth; c.ScreenHeight = g.World.ScreenHeight;
        return c.CanvasToScreen(canvasPoint);
    }

    private static Vector2 UnitPoint(TestGame g)
    {
        var s = g.World.ActiveCamera!.WorldToScreen(PlacedTile(g.B).Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>What the screen under the layers does with its own press and key, to see that they stay untouched.</summary>
    private static (Button Button, Key Key, Func<bool> Acted) Floor(TestGame g, bool battle)
    {
        var ui = g.B.UIManager;
        return battle
            ? (ui.GameUI.SettingsButton, Key.G, () => ui.GameUI.DealTablePanel.ActiveSelf)
            : (ui.LobbyUI.SettingsButton, Key.Enter, () => ui.CurrentScreen != ScreenType.Lobby);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_the_top_layer_takes_a_press_and_a_key_and_Esc_does_its_own_thing(string name)
    {
        var row = Rows[name];
        var g = Screen(row.Battle, row.Tutorial);
        var ui = g.B.UIManager;
        var under = row.Under?.Invoke(g.B);
        g.Run(0.5f);
        if (under != null) Assert.Same(under, ui.Popups.Top);
        // where the battle's unit stands, found before a layer (the curtain) clears the board
        var unitPoint = row.Battle ? UnitPoint(g) : default;
        var layer = row.Open(g.B);
        g.Run(0.5f); // the pop-in motions end
        if (under != null) Assert.True(ui.Popups.Contains(under), "the layer under it is still open");
        Assert.Same(layer, ui.Popups.Top);

        var (button, key, acted) = Floor(g, row.Battle);
        // the screen's own button lies under the layer: the press is the layer's
        var target = g.World.PointerTarget(ScreenPoint(g, TestGame.Centre(button)));
        Assert.True(IsWithin(target, layer.View), $"{name}: the press went to {target?.Name ?? "nothing"}");
        g.PressKey(key);
        Assert.False(acted(), $"{name}: the screen heard {key}");
        if (row.KeyOpensItsOwn)
        {
            Assert.NotSame(layer, ui.Popups.Top);
            g.PressKey(Key.Escape);
        }
        Assert.Same(layer, ui.Popups.Top);

        if (row.Battle && layer.CoversBoard)
        {
            // a press on a unit under the layer starts no drag; released off the screen it clicks nothing either
            g.World.Input.Press(unitPoint);
            g.Step();
            Assert.False(g.B.PlacementManager.IsPlacementMode, $"{name}: the board took the press");
            g.World.Input.Release(new Vector2(-50f, -50f));
            g.Step();
        }

        g.PressKey(Key.Escape);
        switch (row.Esc)
        {
            case OnEsc.Closes:
                Assert.False(ui.Popups.Contains(layer), $"{name} is still open");
                Assert.False(layer.View.ActiveSelf);
                if (under != null) Assert.True(ui.Popups.Contains(under), $"Esc on {name} closed what lay under it");
                break;
            case OnEsc.Holds:
                Assert.Same(layer, ui.Popups.Top);
                Assert.False(ui.SettingsPopupPanel.IsOpen);
                break;
            case OnEsc.OpensSettings:
                Assert.Same(ui.SettingsPopupPanel, ui.Popups.Top);
                Assert.True(ui.Popups.Contains(layer), $"{name} closed under the settings");
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nothing_open_the_screen_takes_the_same_press_and_key(bool battle)
    {
        var g = Screen(battle, tutorial: false);
        Assert.Null(g.B.UIManager.Popups.Top);
        var (button, key, acted) = Floor(g, battle);
        Assert.Same(button, g.World.PointerTarget(ScreenPoint(g, TestGame.Centre(button))));
        g.PressKey(key);
        Assert.True(acted());
    }

    [Fact]
    public void A_layer_shown_under_one_drawn_above_it_goes_in_under_it()
    {
        var g = Screen(battle: true, tutorial: true);
        var ui = g.B.UIManager;
        g.B.TutorialManager.Open(0);
        // the offer opens after the tutorial card, but the card lies on a canvas above every popup
        ui.ArcanaCardPanel.Open();
        g.Step();
        Assert.Same(g.B.TutorialManager.Steps[0], ui.Popups.Top);
        Assert.Equal(ui.ArcanaCardPanel, ui.Popups.Layers[^2]);
        g.PressKey(Key.Enter);
        Assert.Same(ui.ArcanaCardPanel, ui.Popups.Top);
    }
}
