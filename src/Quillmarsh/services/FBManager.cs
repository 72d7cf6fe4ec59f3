using System.Collections;
using System.Globalization;
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Services;

/// <summary>How the last version check ended.</summary>
public enum VersionCheckState { Checking, Confirmed, Outdated, Failed }

/// <summary>
/// The cloud save: initialises the cloud, checks the app's version, loads the record or creates it for a
/// new player, and writes it back whenever another part of the game asks. Save requests within half a
/// second of game time coalesce into one write of the whole record, and writes never overlap. Every cloud
/// call runs off the main thread; its completion is picked up here by polling once per frame.
/// </summary>
public sealed class FBManager : Manager
{
    public const string UsersNode = "Users";
    public const string GuestUidKey = "iOSGuestUID";
    public const string AppleUidKey = "iOSUserUIDFromFB";

    /// <summary>The account key: the record's node name under "Users".</summary>
    public string UID = "";
    public string users = "";
    public bool IsFBReady;
    public bool SaveDataLoadComplete;
    public IReadOnlyDictionary<string, object?>? downloadedSaveData;
    /// <summary>The record found under the Apple account while linking.</summary>
    public DataSnapshot? oldData;
    public bool IsWaitingForAppleLoginProcess;
    public VersionCheckState VersionCheckResult { get; private set; }
    /// <summary>The app's version as the version check compares it (a decimal number).</summary>
    public string AppVersion = EmbeddedCloud.AppVersion();

    /// <summary>Every save request, whether or not it led to a write.</summary>
    public int SaveRequests { get; private set; }

    /// <summary>The cloud; the embedded store at the launch options' path unless set before sign-in.</summary>
    public ICloudBackend? Cloud;
    /// <summary>The player record the save reads and the load fills.</summary>
    public IPlayerRecord Record = null!;
    public ServicePanels Panels = null!;
    /// <summary>The title's "Use an account code".</summary>
    public AccountCodeSignIn AccountCode = null!;

    private bool isSaving;
    private Task? writeTask;
    private Task? lastWrite;
    // the record as it last stood in the store (loaded or written), so the way out can tell whether edits that
    // never ask for a save of their own, such as the deck, would otherwise be lost
    private string? storedJson, writingJson;
    private bool lobbyAwaitsFirstWrite;

    private const string ReserveRoutine = "Reserve_SAVE";
    private const string WriteRoutine = "SaveWrite";
    private const string LinkRoutineName = "LinkWithAppleID";
    private const string SelectRoutineName = "OnSelectData";

    private readonly Wait halfSec = Wait.Seconds(0.5f);
    private readonly Wait oneSec = Wait.Seconds(1f);

    public FBManager(Binder binder) : base(binder, "FBManager") { }

    public bool IsSaving => isSaving;

    /// <summary>A save has been asked for and waits for its half second (or for the write before it).</summary>
    public bool IsSaveReserved => IsRoutineRunning(ReserveRoutine);

    public override void Awake()
    {
        Record = new DataManagerRecord(Binder.DataManager);
    }

    public override void Start()
    {
        Panels = new ServicePanels(Binder, Binder.UIManager.PopupCanvas);
        AccountCode = new AccountCodeSignIn(Binder);
        StartRoutine("AccountCodeButton", AccountCode.Follow());
        // a downloaded record that lacks a key stops the player on the error panel
        Binder.DataManager.NetworkErrorRequested += reason => Panels.NetworkErrorPanel.Open(reason);
    }

    public string Get_UID() => UID;

    /// <summary>Where the record lives in the database.</summary>
    public string RecordPath => NodePath.Join(users.Length > 0 ? users : UsersNode, UID);

    // ---- cloud initialisation -----------------------------------------------------------------

    private Task<CloudCheckResult>? prewarmCheck;

    /// <summary>
    /// Opens the record store in the background while the title waits for its buttons, so that the player's
    /// press does not wait for the database file and its native library. Nothing is shown from here: the
    /// sign-in takes this very check as its own, so a damaged file moved aside now is still reported then
    /// (a second check would find no file and quietly start a new record).
    /// </summary>
    public void Prewarm_Cloud()
    {
        if (IsFBReady || Cloud != null) return;
        Cloud = CreateCloud();
        prewarmCheck = Guard(Cloud.CheckAndFixDependenciesAsync);
    }

    /// <summary>The setting that names a cloud server to save to; empty for the store on this computer.</summary>
    public const string ServerUrlKey = "Cloud_ServerUrl";

    /// <summary>
    /// The embedded store, or a cloud server when the launch or the settings name one. A server address
    /// that cannot be one still makes a server cloud, whose check then fails with the error panel, rather
    /// than quietly saving somewhere the player did not ask for.
    /// </summary>
    private ICloudBackend CreateCloud()
    {
        string store = Binder.Options.CloudDatabasePath ?? SqliteNodeStore.DefaultPath();
        string? url = Binder.Options.CloudServerUrl;
        if (string.IsNullOrWhiteSpace(url)) url = World.Preferences.GetString(ServerUrlKey);
        if (string.IsNullOrWhiteSpace(url)) return new EmbeddedCloud(store, AppVersion);
        var server = HttpCloud.ParseAddress(url);
        if (server == null)
        {
            World.Log.Error($"'{url}' is not a cloud server address");
            return new UnreachableCloud($"'{url}' is not a cloud server address");
        }
        return new HttpCloud(server, store);
    }

    /// <summary>First step of every sign-in: makes the cloud ready, or opens the network error panel.</summary>
    public IEnumerator Initialize()
    {
        users = UsersNode;
        if (IsFBReady) yield break;
        Cloud ??= CreateCloud();
        var check = prewarmCheck ?? Guard(Cloud.CheckAndFixDependenciesAsync);
        prewarmCheck = null;
        while (!check.IsCompleted) yield return Wait.Frame;
        if (check.IsCompletedSuccessfully && check.Result.IsAvailable)
        {
            IsFBReady = true;
            yield break;
        }
        var result = check.IsCompletedSuccessfully ? check.Result : CloudCheckResult.Unavailable(Describe(check));
        World.Log.Error("Cloud initialisation failed: " + result.Detail);
        // what was found is kept aside whole; the player may begin a new save now or quit and look at it
        Panels.NetworkErrorPanel.Open(NetworkErrorPanel.Reason_InitFailed, StoreFailureText(result),
            result.MovedAsideTo != null ? StartFreshStore : null);
    }

    /// <summary>The player chose a new save over a store file that was moved aside: open a new one and sign in again.</summary>
    private void StartFreshStore()
    {
        Cloud?.Dispose();
        Cloud = null;
        prewarmCheck = null;
        IsFBReady = false;
        World.Log.Warning("The player chose to begin a new save beside the store file that was kept aside");
        Binder.GPGSManager.ResumeSignIn();
    }

    /// <summary>A second line for the player about the store file, or null for a cloud somewhere else.</summary>
    private string? StoreFailureText(CloudCheckResult r)
    {
        var lang = Binder.LanguageManager;
        if (r.StoreFailure == null) return null;
        if (r.StoreFailure == CloudStoreFailure.InUse) return lang.Get_ByKey("CloudStore_InUse");
        string file = Cloud is EmbeddedCloud e ? e.FilePath : "";
        if (r.MovedAsideTo != null)
            return FindingText(r.StoreFinding) + "\n" + string.Format(CultureInfo.CurrentCulture, lang.Get_ByKey("CloudStore_MovedAside"), r.MovedAsideTo);
        return string.Format(CultureInfo.CurrentCulture, lang.Get_ByKey("CloudStore_Unreadable"), file);
    }

    /// <summary>What the check of the store file found, for the player.</summary>
    private string FindingText(StoreFinding? f)
    {
        var lang = Binder.LanguageManager;
        return f switch
        {
            StoreFinding.Empty => lang.Get_ByKey("CloudStore_Empty"),
            StoreFinding.NotDatabase => lang.Get_ByKey("CloudStore_NotDatabase"),
            StoreFinding.Foreign => lang.Get_ByKey("CloudStore_Foreign"),
            StoreFinding.WrongSchema => lang.Get_ByKey("CloudStore_WrongSchema"),
            StoreFinding.DamagedLog => lang.Get_ByKey("CloudStore_DamagedLog"),
            StoreFinding.OrphanLog => lang.Get_ByKey("CloudStore_OrphanLog"),
            _ => lang.Get_ByKey("CloudStore_Damaged"),
        };
    }

    // ---- account key and version --------------------------------------------------------------

    /// <summary>
    /// Takes the account key, or refuses it (with the empty-ID error) when it could not be a node name:
    /// a key holding "/" would write another player's node.
    /// </summary>
    public bool Set_UID(string? key)
    {
        if (!NodePath.IsValidAccountKey(key))
        {
            World.Log.Error($"Refused an account key of {key?.Length ?? 0} characters that cannot name a node");
            Panels.NetworkErrorPanel.Open(NetworkErrorPanel.Reason_EmptyUID);
            return false;
        }
        UID = key!;
        return true;
    }

    /// <summary>
    /// Reads the lowest allowed version under the key. An outdated app shows the update panel and stays
    /// unconfirmed for good; a missing or unreadable node opens the network error panel.
    /// </summary>
    public IEnumerator VersionCheck(string key)
    {
        VersionCheckResult = VersionCheckState.Checking;
        var read = Guard(() => Cloud!.Database.ReadOnceAsync(key));
        while (!read.IsCompleted) yield return Wait.Frame;
        VersionCheckResult = JudgeVersion(read, key);
        if (VersionCheckResult == VersionCheckState.Outdated) Panels.VersionUpdatePanel.Open();
        else if (VersionCheckResult == VersionCheckState.Failed) Panels.NetworkErrorPanel.Open(NetworkErrorPanel.Reason_VersionCheck);
    }

    private VersionCheckState JudgeVersion(Task<DataSnapshot> read, string key)
    {
        if (!read.IsCompletedSuccessfully)
        {
            World.Log.Error($"The version under {key} could not be read: {Describe(read)}");
            return VersionCheckState.Failed;
        }
        string? stored;
        try { stored = read.Result.ValueAsText; }
        catch (System.Text.Json.JsonException e)
        {
            World.Log.Error($"The version under {key} is not JSON: {e.Message}");
            return VersionCheckState.Failed;
        }
        if (stored == null)
        {
            World.Log.Error($"There is no version under {key}");
            return VersionCheckState.Failed;
        }
        if (!TryParseVersion(stored, out var lowest) || !TryParseVersion(AppVersion, out var mine))
        {
            World.Log.Error($"The versions '{AppVersion}' and '{stored}' cannot be compared");
            return VersionCheckState.Failed;
        }
        return mine < lowest ? VersionCheckState.Outdated : VersionCheckState.Confirmed;
    }

    /// <summary>A version is a decimal number; it is read the same on every device, whatever its culture.</summary>
    public static bool TryParseVersion(string text, out decimal value) =>
        decimal.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // ---- load ---------------------------------------------------------------------------------

    /// <summary>True when the last load gave up (the sign-in screen takes its buttons back).</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>Loads the record under the account key, or creates it for a new player.</summary>
    public IEnumerator Load()
    {
        LoadFailed = false;
        Panels.LoadingPanel.Open("Loading_Record", isAlpha: false);
        var read = Guard(() => Cloud!.Database.ReadOnceAsync(RecordPath));
        while (!read.IsCompleted) yield return Wait.Frame;

        var (found, values, reason, detail) = Examine(read);
        if (reason != null)
        {
            LoadFailed = true;
            Panels.LoadingPanel.Close();
            // a stored record that cannot be read is never replaced unasked: the player may begin anew
            // (a copy was kept aside) or quit and have it looked at
            Panels.NetworkErrorPanel.Open(reason, detail, reason == NetworkErrorPanel.Reason_OnErrorToSetSave ? StartFreshRecord : null);
            yield break;
        }
        if (Cloud is HttpCloud { Conflict: { } conflict })
        {
            yield return ChooseBetweenUnsentAndServer(conflict, (HttpCloud)Cloud);
            yield break;
        }
        if (found)
        {
            downloadedSaveData = values;
            Record.Set_Save(values!);
            yield return halfSec;
            while (!Record.HasSetSaveComplete) yield return Wait.Frame;
            KeepRecordWithUnreadableFields(read.Result);
            storedJson = Record.ToJson();
            SaveDataLoadComplete = true;
            Panels.LoadingPanel.Close();
            Binder.UIManager.Set_Screen(ScreenType.Lobby);
        }
        else StartNewRecord();
    }

    /// <summary>
    /// This computer kept a save the server never acknowledged, and the server meanwhile took a different
    /// one (from another computer). Neither is dropped on a guess: the player sees both and keeps one; the
    /// other stays among the server's kept versions.
    /// </summary>
    private IEnumerator ChooseBetweenUnsentAndServer(UnsentConflict conflict, HttpCloud cloud)
    {
        IReadOnlyDictionary<string, object?>? pendingValues = null, serverValues = null;
        try
        {
            pendingValues = RecordJson.Read(conflict.UnsentJson) as IReadOnlyDictionary<string, object?>;
            serverValues = conflict.ServerRecord.Value as IReadOnlyDictionary<string, object?>;
        }
        catch (System.Text.Json.JsonException e)
        {
            World.Log.Error("A save to choose from is not JSON: " + e.Message);
        }
        if (pendingValues == null || serverValues == null)
        {
            // one side is no record, so there is nothing to choose: the other is the save
            cloud.ResolveConflict();
            var only = serverValues ?? pendingValues;
            if (only == null)
            {
                LoadFailed = true;
                Panels.LoadingPanel.Close();
                Panels.NetworkErrorPanel.Open(NetworkErrorPanel.Reason_OnErrorToSetSave);
                yield break;
            }
            yield return ApplyLoaded(only);
            if (only == pendingValues) Reserve_SAVE("FBManager/Load() pending save");
            yield break;
        }

        // the current data shown is this computer's save, so it is applied before the dialog opens
        Record.Set_Save(pendingValues);
        while (!Record.HasSetSaveComplete) yield return Wait.Frame;
        Panels.LoadingPanel.Close();
        bool? keepServer = null;
        Panels.DataSelectPanel.Open(conflict.ServerRecord, chosen => keepServer = chosen);
        while (keepServer == null) yield return Wait.Frame;
        cloud.ResolveConflict();
        if (keepServer == true)
        {
            yield return ApplyLoaded(serverValues);
            yield break;
        }
        storedJson = null;
        SaveDataLoadComplete = true;
        Binder.UIManager.Set_Screen(ScreenType.Lobby);
        Reserve_SAVE("FBManager/Load() kept this computer's save");
    }

    private IEnumerator ApplyLoaded(IReadOnlyDictionary<string, object?> values)
    {
        downloadedSaveData = values;
        Record.Set_Save(values);
        yield return halfSec;
        while (!Record.HasSetSaveComplete) yield return Wait.Frame;
        storedJson = Record.ToJson();
        SaveDataLoadComplete = true;
        Panels.LoadingPanel.Close();
        Binder.UIManager.Set_Screen(ScreenType.Lobby);
    }

    /// <summary>A new player: the lobby opens when the first record is safely written.</summary>
    private void StartNewRecord()
    {
        lobbyAwaitsFirstWrite = true;
        Save(isNewData: true);
        SaveDataLoadComplete = true;
    }

    /// <summary>The player chose a new record over one that could not be read (a copy of which was kept).</summary>
    private void StartFreshRecord()
    {
        World.Log.Warning($"The player chose a new record over the unreadable one under {AccountTag.Path(RecordPath)}");
        LoadFailed = false;
        Panels.LoadingPanel.Open("Loading_Record", isAlpha: false);
        StartNewRecord();
    }

    /// <summary>
    /// A record that loaded with fields it could not read keeps those fields' current values, and the next
    /// save writes them: so the record as it was found is first kept aside, byte for byte, and the error
    /// panel says where.
    /// </summary>
    private void KeepRecordWithUnreadableFields(DataSnapshot snap)
    {
        var bad = Record.UnreadableKeys;
        if (bad.Count == 0 || snap.RawJson == null) return;
        string? kept = (Cloud as EmbeddedCloud)?.KeepAside(RecordPath, System.Text.Encoding.UTF8.GetBytes(snap.RawJson));
        var lang = Binder.LanguageManager;
        string detail = string.Format(CultureInfo.CurrentCulture, lang.Get_ByKey("StoredRecord_BadFields"), string.Join(", ", bad));
        if (kept != null) detail += "\n" + string.Format(CultureInfo.CurrentCulture, lang.Get_ByKey("StoredRecord_KeptAt"), kept);
        Panels.NetworkErrorPanel.Open(NetworkErrorPanel.Reason_OnErrorToSetSave, detail);
    }

    private (bool Found, IReadOnlyDictionary<string, object?>? Values, string? FailReason, string? Detail) Examine(Task<DataSnapshot> read)
    {
        string where = AccountTag.Path(RecordPath);
        if (!read.IsCompletedSuccessfully)
        {
            World.Log.Error($"The record under {where} could not be read: {AccountTag.Redact(Describe(read), new[] { UID })}");
            return (false, null, NetworkErrorPanel.Reason_LoadFailed, null);
        }
        var snap = read.Result;
        if (!snap.Exists) return (false, null, null, null);
        UnreadableReason why;
        string? kept = snap.KeptAt;
        if (snap.Unreadable is { } unreadable) why = unreadable;
        else
        {
            var rec = RecordJson.ReadRecord(snap.RawJson!);
            foreach (var key in rec.DuplicateKeys)
                World.Log.Warning($"The record under {where} gives {key} more than once; its last value is used");
            if (rec.Ok) return (true, rec.Values, null, null);
            why = rec.Failure!.Value;
            kept = (Cloud as EmbeddedCloud)?.KeepAside(RecordPath, System.Text.Encoding.UTF8.GetBytes(snap.RawJson!));
        }
        // something is stored but it is no record: never replace it with a fresh one
        World.Log.Error($"The value under {where} is not a readable record ({why})" + (kept != null ? "; a copy was kept as " + kept : ""));
        var lang = Binder.LanguageManager;
        string detail = why switch
        {
            UnreadableReason.NotText => lang.Get_ByKey("StoredRecord_NotText"),
            UnreadableReason.BadText => lang.Get_ByKey("StoredRecord_BadText"),
            UnreadableReason.NotJson => lang.Get_ByKey("StoredRecord_NotJson"),
            _ => lang.Get_ByKey("StoredRecord_NotObject"),
        };
        if (kept != null) detail += "\n" + string.Format(CultureInfo.CurrentCulture, lang.Get_ByKey("StoredRecord_KeptAt"), kept);
        return (false, null, NetworkErrorPanel.Reason_OnErrorToSetSave, detail);
    }

    // ---- save ---------------------------------------------------------------------------------

    /// <summary>
    /// Asks for a save: a pending one is replaced by a new one that waits half a second of game time and
    /// then for any write in flight, so a burst of requests makes one write and writes never overlap.
    /// Before the record is loaded nothing is written: the record in memory is still the default one, and
    /// writing it would replace the player's stored record.
    /// </summary>
    public void Reserve_SAVE(string caller)
    {
        SaveRequests++;
        World.Log.Info("Saved by " + caller);
        if (!SaveDataLoadComplete) return;
        StopRoutine(ReserveRoutine);
        StartRoutine(ReserveRoutine, ReservedSave());
    }

    private IEnumerator ReservedSave()
    {
        yield return halfSec;
        while (isSaving) yield return Wait.Frame;
        Save(isNewData: false);
    }

    /// <summary>
    /// Writes a save already asked for at once instead of after its half second, for a change that a crash
    /// must not lose (a chest's pieces, whose backup is kept apart from the record). It still waits for a
    /// write in flight, so writes never overlap.
    /// </summary>
    public void Hurry_ReservedSave()
    {
        if (!SaveDataLoadComplete || !IsRoutineRunning(ReserveRoutine)) return;
        StopRoutine(ReserveRoutine);
        StartRoutine(ReserveRoutine, HurriedSave());
    }

    private IEnumerator HurriedSave()
    {
        while (isSaving) yield return Wait.Frame;
        Save(isNewData: false);
    }

    /// <summary>A save waits or is being written: what the record in memory holds is not yet stored.</summary>
    public bool IsRecordWriteInFlight => IsRoutineRunning(ReserveRoutine) || isSaving;

    /// <summary>Stamps the date, serialises the whole record on this thread and writes it off it.</summary>
    internal void Save(bool isNewData)
    {
        isSaving = true;
        if (isNewData) Record.ResetToNew();
        Record.LastPlayedDate = DateTime.Now.ToString("dddd, dd MMMM yyyy", CultureInfo.CurrentCulture);
        string path = RecordPath;
        Task task;
        try
        {
            string json = Record.ToJson();
            writingJson = json;
            task = Guard(() => Cloud!.Database.WriteRawJsonAsync(path, json));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            task = Task.FromException(e);
        }
        writeTask = task;
        lastWrite = task;
        StartRoutine(WriteRoutine, AwaitWrite(task));
    }

    private IEnumerator AwaitWrite(Task task)
    {
        while (!task.IsCompleted) yield return Wait.Frame;
        isSaving = false;
        writeTask = null;
        if (task.IsCompletedSuccessfully)
        {
            storedJson = writingJson;
            if (lobbyAwaitsFirstWrite)
            {
                lobbyAwaitsFirstWrite = false;
                Panels.LoadingPanel.Close();
                Binder.UIManager.Set_Screen(ScreenType.Lobby);
            }
        }
        else
        {
            World.Log.Error($"The record could not be written to {AccountTag.Path(RecordPath)}: {AccountTag.Redact(Describe(task), new[] { UID })}");
            Panels.NetworkErrorPanel.Open(NetworkErrorPanel.Reason_Save);
        }
    }

    /// <summary>
    /// For the end of the program: waits for a write in flight and writes a save that is still waiting
    /// for its half second, or a record changed since it was last stored (deck edits ask for no save of
    /// their own), so a change made just before quitting is not lost. True when all is written.
    /// </summary>
    public bool OnApplicationQuit(TimeSpan timeout)
    {
        bool pending = IsSaveReserved;
        StopRoutine(ReserveRoutine);
        bool ok = WaitQuietly(writeTask, timeout);
        if (writeTask is { IsCompletedSuccessfully: true }) storedJson = writingJson;
        bool changed = storedJson != null && Record.ToJson() != storedJson;
        if ((pending || changed) && ok && SaveDataLoadComplete && Cloud != null)
        {
            Record.LastPlayedDate = DateTime.Now.ToString("dddd, dd MMMM yyyy", CultureInfo.CurrentCulture);
            string path = RecordPath, json = Record.ToJson();
            ok = WaitQuietly(Guard(() => Cloud.Database.WriteRawJsonAsync(path, json)), timeout);
        }
        Cloud?.Auth.SignOut();
        Cloud?.Dispose();
        return ok;
    }

    private static bool WaitQuietly(Task? task, TimeSpan timeout)
    {
        if (task == null) return true;
        try { return task.Wait(timeout); }
        catch (AggregateException) { return false; }
    }

    /// <summary>When the manager goes away (the app ends) it signs out of the cloud.</summary>
    protected override void OnHide() => Cloud?.Auth.SignOut();

    // ---- linking a guest account to Apple -----------------------------------------------------

    /// <summary>Links the current guest account to an Apple account (the settings panel's link button).</summary>
    public void LinkWithAppleID()
    {
        if (IsRoutineRunning(LinkRoutineName) || IsRoutineRunning(SelectRoutineName)) return;
        Panels.LoadingPanel.Open("Loading_LinkingAccount", isAlpha: true);
        StartRoutine(LinkRoutineName, LinkRoutine());
    }

    private IEnumerator LinkRoutine()
    {
        var gpgs = Binder.GPGSManager;
        IsWaitingForAppleLoginProcess = true;
        gpgs.AppleLoginForLink();
        while (IsWaitingForAppleLoginProcess) yield return Wait.Frame;
        if (!gpgs.HasAppleCredential || Cloud == null)
        {
            FinishLink(false);
            yield break;
        }
        var signIn = Guard(() => Cloud.Auth.SignInWithAppleAsync(gpgs.IdToken, gpgs.RawNonce, gpgs.AuthCode));
        while (!signIn.IsCompleted) yield return Wait.Frame;
        if (!signIn.IsCompletedSuccessfully || !NodePath.IsValidAccountKey(signIn.Result.UserId))
        {
            World.Log.Error("The Apple sign-in for linking failed: " + Describe(signIn));
            FinishLink(false);
            yield break;
        }
        string appleUid = signIn.Result.UserId;
        var prefs = World.Preferences;
        prefs.SetString(AppleUidKey, appleUid);
        prefs.Save();

        var read = Guard(() => Cloud.Database.ReadOnceAsync(NodePath.Join(UsersNode, appleUid)));
        while (!read.IsCompleted) yield return Wait.Frame;
        if (!read.IsCompletedSuccessfully)
        {
            World.Log.Error("The Apple account's record could not be read: " + Describe(read));
            FinishLink(false);
            yield break;
        }
        if (read.Result.Exists)
        {
            oldData = read.Result;
            Panels.LoadingPanel.Close();
            Panels.DataSelectPanel.Open(read.Result);
            yield break;
        }

        string guestUid = UID;
        UID = appleUid;
        Reserve_SAVE("FBManager/LinkWithAppleID()");
        yield return oneSec;
        while (isSaving || IsSaveReserved) yield return Wait.Frame;
        yield return Wait.Frame;
        if (lastWrite is not { IsCompletedSuccessfully: true })
        {
            // the record is not under the Apple account yet, so the guest's copy must stay
            UID = guestUid;
            FinishLink(false);
            yield break;
        }
        string guestKey = prefs.GetString(GuestUidKey);
        if (!NodePath.IsValidAccountKey(guestKey) || guestKey == appleUid)
        {
            FinishLink(true);
            yield break;
        }
        var remove = Guard(() => Cloud.Database.RemoveAsync(NodePath.Join(UsersNode, guestKey)));
        while (!remove.IsCompleted) yield return Wait.Frame;
        FinishLink(remove.IsCompletedSuccessfully);
    }

    private void FinishLink(bool isSucceed)
    {
        Panels.LinkAlarmPanel.Open(isSucceed);
        Panels.LoadingPanel.Close();
    }

    /// <summary>The player's choice in the save-choice dialog: keep the Apple account's record or the current one.</summary>
    public void OnSelectData(bool isOldData)
    {
        if (IsRoutineRunning(SelectRoutineName)) return;
        StartRoutine(SelectRoutineName, SelectDataRoutine(isOldData));
    }

    private IEnumerator SelectDataRoutine(bool isOldData)
    {
        var prefs = World.Preferences;
        Panels.LoadingPanel.Open("Loading_DataOverwriting", isAlpha: true);
        string guestKey = prefs.GetString(GuestUidKey);
        string appleUid = prefs.GetString(AppleUidKey);

        if (!isOldData)
        {
            // the current record goes under the Apple account first: the guest copy is removed only
            // once it is safe there, so a failed write never leaves the player with nothing stored
            if (!NodePath.IsValidAccountKey(appleUid))
            {
                FinishLink(false);
                yield break;
            }
            string guestUid = UID;
            UID = appleUid;
            Reserve_SAVE("FBManager/OnSelectData()");
            yield return oneSec;
            while (isSaving || IsSaveReserved) yield return Wait.Frame;
            if (lastWrite is not { IsCompletedSuccessfully: true })
            {
                UID = guestUid;
                FinishLink(false);
                yield break;
            }
        }

        bool removed = true;
        if (NodePath.IsValidAccountKey(guestKey) && guestKey != appleUid)
        {
            var remove = Guard(() => Cloud!.Database.RemoveAsync(NodePath.Join(UsersNode, guestKey)));
            while (!remove.IsCompleted) yield return Wait.Frame;
            removed = remove.IsCompletedSuccessfully;
        }
        Panels.LinkAlarmPanel.Open(removed);

        if (isOldData)
        {
            prefs.DeleteKey(GuestUidKey);
            prefs.Save();
            yield return oneSec;
            while (isSaving || IsSaveReserved) yield return Wait.Frame;
            Panels.LoadingPanel.Close();
            Panels.ForceRestartPanel.Open();
        }
        else Panels.LoadingPanel.Close();
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>Runs a cloud call so that an exception thrown before it returns becomes a faulted task.</summary>
    internal static Task<T> Guard<T>(Func<Task<T>> call)
    {
        try { return call() ?? Task.FromException<T>(new InvalidOperationException("the cloud call returned nothing")); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    internal static Task Guard(Func<Task> call)
    {
        try { return call() ?? Task.FromException(new InvalidOperationException("the cloud call returned nothing")); }
        catch (Exception e) { return Task.FromException(e); }
    }

    internal static string Describe(Task t) =>
        t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException().Message ?? "finished";
}
