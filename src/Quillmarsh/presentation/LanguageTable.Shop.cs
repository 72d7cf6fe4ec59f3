namespace Quillmarsh.Presentation;

public sealed partial class LanguageManager
{
    /// <summary>Texts of the diamond shop, the booster switches, the play reminders and the store page.</summary>
    internal static IEnumerable<(string Key, string En, string Ko)> ShopRows()
    {
        yield return ("Lobby_Boosters", "Boosters", "부스터");
        yield return ("MainButton_Shop", "Shop", "상점");
        yield return ("Shop_Title", "Diamond Shop", "다이아 상점");
        yield return ("Shop_BoostersOn", "Boosters switched on for the next battle", "다음 전투에 켜진 부스터");
        yield return ("Shortcut_Shop", "Shop: choose and buy", "상점: 고르고 구매");
        yield return ("Shortcut_Boosters", "Lobby: switch a booster", "로비: 부스터 켜기/끄기");
    }
}
