using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Tests.Services;

namespace Quillmarsh.Tests.Lobby;

/// <summary>What a player sets up in the lobby is there again when the game is started anew.</summary>
public class RestartTests
{
    [Fact]
    public void A_new_players_lobby_choices_survive_a_quit_and_a_fresh_start()
    {
        using var tmp = new TempFolder();
        string settingsFile = tmp.File("settings.json");
        var first = new TestGame(prefs: new JsonFilePreferences(settingsFile), options: new GameOptions { CloudDatabasePath = tmp.Db });
        first.SignInAsGuest();
        var save = first.B.DataManager.Save;
        first.B.DataManager.Add_Currency(CurrencyType.Diamond, 2000, false);

        // unlock the axe man in the catalogue
        first.Click("UnitCardsButton");
        first.Run(0.3f);
        first.Click("CatalogueTab_AxeMan");
        first.Click("UnitPurchase_AxeMan");
        first.Click("UnitCardsClose");
        first.Run(0.3f);

        // swap the magician for him in the deck editor
        first.Click("UnitDeckSlot0");
        first.Run(0.3f);
        first.Click("UnitDeckSelect_Magician");
        first.Click("UnitDeckSelect_AxeMan");
        first.Click("DeckEditDone");
        Assert.Equal(new[] { 0, 1, 3, -1, -1, -1 }, save.UnitDeck);

        // one level of base damage
        first.Click("UpgradesButton");
        first.Run(0.3f);
        int cost = first.B.UpgradeManager.Get_UpgradeCost(UpgradeType.BaseDamage);
        first.Click("PurchaseButton_BaseDamage");
        first.Click("UpgradesClose");
        first.Run(0.3f);
        Assert.Equal(1, save.UpgradeLv[(int)UpgradeType.BaseDamage]);
        int diamondsLeft = 2000 - 900 - cost;
        Assert.Equal(diamondsLeft, save.Dia);

        // Korean and the 3D camera, then quit from the settings as a player would
        first.Click("SettingsButton");
        first.Run(0.3f);
        first.Click("Language_Button");
        first.Click("Camera_Button");
        first.Click("Quit");
        Assert.True(first.World.QuitRequested);
        // what the desktop program does on its way out
        Assert.True(first.B.FBManager.OnApplicationQuit(TimeSpan.FromSeconds(10)));
        first.World.Preferences.Save();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var second = new TestGame(prefs: new JsonFilePreferences(settingsFile), options: new GameOptions { CloudDatabasePath = tmp.Db });
        Assert.True(second.B.LanguageManager.IsKorean); // the title already speaks Korean
        second.SignInAsGuest();
        var again = second.B.DataManager.Save;
        Assert.Equal(new[] { 0, 1, 3, -1, -1, -1 }, again.UnitDeck);
        Assert.True(again.UnitUnlocks[(int)UnitType.AxeMan]);
        Assert.Equal(1, again.UpgradeLv[(int)UpgradeType.BaseDamage]);
        Assert.Equal(diamondsLeft, again.Dia);
        Assert.Equal(2, again.LogInCount);

        var lobby = second.B.UIManager.LobbyUI;
        Assert.Equal(second.B.LanguageManager.Get_ByKey("UnitType_AxeMan"), lobby.UnitDeckPanel.UnitDeckSlots[2].NameText.Text);
        Assert.Contains("시작", lobby.StartButton.Label!.Text);
        var settings = second.B.UIManager.SettingsPopupPanel;
        Assert.False(settings.IsCameraOrtho);
        Assert.False(settings.IsLanguageEN);
        settings.Open(true);
        Assert.Equal("3D", settings.CameraButton.Label!.Text);
    }
}
