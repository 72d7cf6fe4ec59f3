namespace Quillmarsh.Board;

/// <summary>
/// The short names of the normal maps as players write them ("E1" .. "C3": the difficulty's letter and the
/// map's number) and their icon ids ("map_E1"), with the ways back from a name or an id to the map.
/// </summary>
public static class MapNames
{
    public const string IconPrefix = "map_";
    /// <summary>The letters of the difficulties, in <see cref="MapDifficulty"/> order.</summary>
    private const string Letters = "ENHC";
    public const int MapsPerDifficulty = 3;

    public static string Of(MapDifficulty difficulty, int index) => $"{Letters[(int)difficulty]}{index + 1}";

    public static string IconOf(MapDifficulty difficulty, int index) => IconPrefix + Of(difficulty, index);

    /// <summary>The icon ids of a difficulty's maps, in map order.</summary>
    public static string[] IconsOf(MapDifficulty difficulty)
    {
        var icons = new string[MapsPerDifficulty];
        for (int i = 0; i < icons.Length; i++) icons[i] = IconOf(difficulty, i);
        return icons;
    }

    /// <summary>"C3" → Crazy, index 2; with <paramref name="ignoreCase"/> "c3" too.</summary>
    public static bool TryParse(ReadOnlySpan<char> name, bool ignoreCase, out MapDifficulty difficulty, out int index)
    {
        difficulty = MapDifficulty.Easy;
        index = 0;
        if (name.Length != 2) return false;
        int d = Letters.IndexOf(ignoreCase ? char.ToUpperInvariant(name[0]) : name[0]);
        int m = name[1] - '1';
        if (d < 0 || m < 0 || m >= MapsPerDifficulty) return false;
        difficulty = (MapDifficulty)d;
        index = m;
        return true;
    }

    /// <summary>The map whose icon the id names ("map_C3"); false for any other id.</summary>
    public static bool TryReadIcon(string id, out MapDifficulty difficulty, out int index)
    {
        difficulty = MapDifficulty.Easy;
        index = 0;
        return id.StartsWith(IconPrefix, StringComparison.Ordinal) && TryParse(id.AsSpan(IconPrefix.Length), false, out difficulty, out index);
    }
}
