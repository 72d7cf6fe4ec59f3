namespace Quillmarsh.Services;

/// <summary>
/// What the cloud save needs of the player record: its flat JSON form, the apply of a downloaded record,
/// a fresh record for a new player, and the few values the save-choice dialog shows.
/// </summary>
public interface IPlayerRecord
{
    /// <summary>The flat record as one JSON object, fields in declaration order.</summary>
    string ToJson();

    /// <summary>Applies a downloaded record (which also counts the login).</summary>
    void Set_Save(IReadOnlyDictionary<string, object?> values);

    /// <summary>False while a downloaded record is being applied.</summary>
    bool HasSetSaveComplete { get; }

    /// <summary>The keys the last apply found present but could not read.</summary>
    IReadOnlyList<string> UnreadableKeys { get; }

    /// <summary>Replaces the record with a fresh default one.</summary>
    void ResetToNew();

    string LastPlayedDate { get; set; }

    int Dia { get; }

    /// <summary>Medals of the given kind over the normal maps.</summary>
    int Get_MedalCounts(MedalType type);
}

/// <summary>The player record as <see cref="Progression.DataManager"/> holds it.</summary>
public sealed class DataManagerRecord : IPlayerRecord
{
    private readonly Progression.DataManager data;

    public DataManagerRecord(Progression.DataManager data) { this.data = data; }

    public string ToJson() => RecordJson.Write(data.Save.ToStringForFB());

    public void Set_Save(IReadOnlyDictionary<string, object?> values)
    {
        data.Save.Set_Save(values);
        data.Save.Repair_ChallengeProgress();
    }

    public bool HasSetSaveComplete => data.Save.HasSetSaveComplete;

    public IReadOnlyList<string> UnreadableKeys => data.Save.UnreadableKeys;

    public void ResetToNew() => data.ResetToNewRecord();

    public string LastPlayedDate
    {
        get => data.Save.LastPlayedDate;
        set => data.Save.LastPlayedDate = value;
    }

    public int Dia => data.Save.Dia;

    public int Get_MedalCounts(MedalType type) => data.Save.Get_MedalCounts(type);
}
