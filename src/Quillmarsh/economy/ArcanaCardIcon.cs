using System.Collections.Frozen;

namespace Quillmarsh.Economy;

/// <summary>
/// The icon id of each arcana card ("arcana_" and the card's name), and the way back from an id to its
/// card, so whatever draws the icons knows the cards from the game instead of a list of its own.
/// </summary>
public static class ArcanaCardIcon
{
    public const string Prefix = "arcana_";

    private static readonly FrozenDictionary<string, ArcanaCardType> ByIcon =
        Enum.GetValues<ArcanaCardType>().ToFrozenDictionary(Of, c => c, StringComparer.Ordinal);

    public static string Of(ArcanaCardType card) => Prefix + card;

    /// <summary>The card whose icon the id names; false for any other id.</summary>
    public static bool TryRead(string id, out ArcanaCardType card) => ByIcon.TryGetValue(id, out card);
}
