namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    /// <summary>Texts of the diamond shop, the booster switches, the play reminders and the store page.</summary>
    internal static IEnumerable<(string Key, string En, string Ko)> ShopRows()
    {
        yield return ("Lobby_Boosters", "Boosters", "부스터");
        yield return ("Shortcut_Boosters", "Lobby: switch a booster", "로비: 부스터 켜기/끄기");
    }
}
