using System.Globalization;
using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

/// <summary>
/// "Save Replay" on a result panel: keeps the battle's recording for good in the replays folder under a name
/// made of the map, the wave and the time (a battle still being recorded, as behind a route clear, is saved
/// the moment it ends). The line under it says where it went, or why not.
/// </summary>
public sealed class SaveReplayButton
{
    public readonly Button Button;
    public readonly Label Note;
    private readonly Binder b;
    private bool pending;

    public SaveReplayButton(Binder binder, Widget card, float x, float y, float w = 360f)
    {
        b = binder;
        Button = UiKit.Button(card, card.Name + "_SaveReplay", x, y, w, 84, Palette.Neutral, "Replay_Save", binder.LanguageManager, 30f);
        Note = UiKit.Label(card, card.Name + "_SaveReplayNote", x - 200, y + 86, w + 400, 44, 26f);
        Note.Color = Palette.TextDim;
        Button.Clicked += Save;
        binder.GameManager.BattleStarting += _ => { pending = false; Note.Text = ""; Button.Interactable = true; };
        if (binder.Recorder != null) binder.Recorder.Finished += r => { if (pending) { pending = false; Keep(r); } };
        // a replay's own game records nothing, and a game without a folder keeps nothing: no button there
        Button.SetActive(binder.Replays != null);
    }

    public void Save()
    {
        var rec = b.Recorder;
        if (rec == null || b.Replays == null) return;
        b.SoundManager.PlaySFX(SFXType.UI_OnButton);
        Button.Interactable = false;
        if (rec.IsRecording) pending = true;
        else if (rec.Last != null) Keep(rec.Last);
        else Note.Text = b.LanguageManager.Get_ByKey("Replay_NotRecorded");
    }

    private void Keep(Replay r)
    {
        string name = string.Create(CultureInfo.InvariantCulture,
            $"{Services.ReplayStore.MapLabel(r)} wave {r.Final.Wave} {r.RecordedAt.ToLocalTime():yyyy-MM-dd HH-mm-ss}");
        var path = b.Replays!.Save(r, name, out var problem);
        Note.Text = path != null
            ? string.Format(CultureInfo.InvariantCulture, b.LanguageManager.Get_ByKey("Replay_Saved"), name)
            : b.LanguageManager.Get_ByKey(problem ?? "Replay_SaveFailed");
    }
}
