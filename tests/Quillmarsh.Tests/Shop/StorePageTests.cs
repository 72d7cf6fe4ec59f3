/*
 * Boots a game without a window, clicks the store button in the settings popup and checks what
 * reaches the page opener. The address comes from preferences, so each case stores one before
 * boot, and a recording opener passed through the game options stands in for the browser. A
 * refused address has to leave that recorder empty and write a log line.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;
using Quillmarsh.Services;

namespace Quillmarsh.Tests.Shop;

/// <summary>The settings' store link: the address is a setting, and only web addresses reach the browser.</summary>
public class StorePageTests
{
    /// <summary>
    /// Notes the address and reports success, so a test run never launches a browser.
    /// </summary>
    private sealed class RecordingOpener : IPageOpener
    {
        public readonly List<Uri> Opened = new();
        public bool TryOpen(Uri address, out string error)
        {
            error = "";
            Opened.Add(address);
            return true;
        }
    }

    [Theory]
    [InlineData(null, StorePage.DefaultAddress)]
    [InlineData("https://store.example.org/app/42", "https://store.example.org/app/42")]
    [InlineData("http://example.org/q?a=1&b=2", "http://example.org/q?a=1&b=2")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/", null)]
    [InlineData("--help", null)]
    [InlineData("example.org/no-scheme", null)]
    public void Visit_store_opens_only_an_http_or_https_address(string? stored, string? opened)
    {
        var opener = new RecordingOpener();
        // A null case leaves the key unset, which is how the fall back to the default address is
        // exercised.
        var g = new TestGame(presetPreferences: p => { if (stored != null) p.SetString(StorePage.AddressKey, stored); },
            options: new GameOptions { PageOpener = opener });
        g.B.UIManager.SettingsPopupPanel.Open(true);
        // Counted after the popup is open, so a sound made by opening it cannot blur the
        // comparison.
        int clicks = g.B.SoundManager.PlayCounts[(int)SFXType.UI_OnButton];
        g.B.UIManager.SettingsPopupPanel.VisitStoreButton.Click();
        Assert.Equal(clicks, g.B.SoundManager.PlayCounts[(int)SFXType.UI_OnButton]); // the store link makes no sound
        if (opened == null)
        {
            Assert.Empty(opener.Opened);
            Assert.True(g.World.Log.Contains("is not an http or https address"));
        }
        else Assert.Equal(new Uri(opened), Assert.Single(opener.Opened));
    }
}
