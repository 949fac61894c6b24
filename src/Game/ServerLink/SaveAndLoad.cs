using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// The cloud save of both scenes: it saves silently 10 seconds after its scene starts and every
/// 600 seconds, and with a report from the game scene's save button; in the start scene it offers
/// the account's save to a new installation and adopts it on confirmation. Only the installation
/// whose device id the server holds may save.
/// </summary>
public sealed class SaveAndLoad : Singleton<SaveAndLoad>
{
    public const string SaveFailed = "데이터 저장 실패. 운영자에게 문의해주세요.";
    public const string Saved = "데이터 저장 성공";
    public const string OtherDevice = "이미 다른 기기에 데이터가 동기화 되었습니다";
    public const string LoadFailed = "데이터 로드 실패. 운영자에게 문의해주세요.";
    public const string Synced = "데이터 동기화 완료";
    public const string SyncFailed = "데이터 동기화 실패. 운영자에게 문의해주세요.";

    public const float FirstSaveDelay = 10f;
    public const float SaveInterval = 600f;

    /// <summary>Busy overlay of the reported save and of the load.</summary>
    public SceneObject? LoadingPanel;

    /// <summary>The offer of a cloud save; its confirm button calls <see cref="LoadData_UpdateUserInfo"/>.</summary>
    public SceneObject? DataPanel;

    public Label? DataText;

    /// <summary>The last load answer, kept for the confirm button.</summary>
    public string userData = "";

    /// <summary>Saves on the timer for as long as the scene lives (tests switch it off).</summary>
    public bool AutoSave = true;

    /// <summary>Silent saves that went to the server, for the run's report.</summary>
    public int SilentSaves { get; private set; }

    private static ServerApi? Api => GameServerLink.Api;

    protected override void Start()
    {
        GamePlatform.SignIn?.Activate();
        if (AutoSave)
            InvokeRepeating(SaveDataAsync, FirstSaveDelay, SaveInterval);
    }

    public void SaveDataAsync() => StartCoroutine(SaveAsync());

    public void SaveData() => StartCoroutine(Save());

    public void LoadData() => StartCoroutine(Load());

    /// <summary>The reported save of the save button.</summary>
    private IEnumerator<Wait> Save()
    {
        LoadingPanel?.SetActive(true);
        var check = CheckDevice();
        yield return Wait.For(check);
        var answer = check.Result;
        if (answer.Length == 0)
        {
            Notice(SaveFailed);
        }
        else if (IsLocalDevice(answer))
        {
            var send = Send();
            yield return Wait.For(send);
            Notice(send.Result ? Saved : SaveFailed);
        }
        else
        {
            Notice(OtherDevice);
        }
        LoadingPanel?.SetActive(false);
    }

    private IEnumerator<Wait> SaveAsync()
    {
        var check = CheckDevice();
        yield return Wait.For(check);
        if (!IsLocalDevice(check.Result))
            yield break;
        var send = Send();
        yield return Wait.For(send);
        SilentSaves++;
        Debug.WriteLine(send.Result ? "완료" : "cloud save: the server did not store the save");
    }

    private static Task<string> CheckDevice() => Api?.CheckUserAsync() ?? Task.FromResult("");

    private static bool IsLocalDevice(string answer) =>
        ServerProtocol.IsRegisteredDevice(answer, SmartSecurity.GetString(CloudSave.DeviceIdKey));

    /// <summary>Builds the payload now, from the store as it stands, and sends it.</summary>
    public static Task<bool> Send() =>
        Api is { } api ? api.SaveDataAsync(CloudSave.Build(GamePlatform.Preferences)) : Task.FromResult(false);

    /// <summary>Fetches the account's save and offers it; a save that is not whole is not offered.</summary>
    private IEnumerator<Wait> Load()
    {
        LoadingPanel?.SetActive(true);
        var load = Api?.LoadDataAsync() ?? Task.FromResult<StoredSave?>(null);
        yield return Wait.For(load);
        var save = load.Result;
        userData = save?.Raw ?? "";
        var checkedSave = save is null ? null : CloudSave.Check(save, out _);
        if (checkedSave is null)
        {
            Notice(LoadFailed);
            LoadingPanel?.SetActive(false);
            yield break;
        }
        if (DataText is not null)
            DataText.Text = CloudSave.OfferText(checkedSave);
        DataPanel?.SetActive(true);
        LoadingPanel?.SetActive(false);
    }

    /// <summary>
    /// The offer's confirm button: the kept save replaces the whole local store with a new device
    /// id in one commit, then the new id is registered with the server. A kept answer that is not
    /// whole replaces nothing.
    /// </summary>
    public void LoadData_UpdateUserInfo()
    {
        var save = ServerProtocol.ParseStoredSave(userData);
        var checkedSave = save is null ? null : CloudSave.Check(save, out _);
        if (checkedSave is null)
        {
            Notice(LoadFailed);
            return;
        }
        CloudSave.Adopt(checkedSave);
        StartCoroutine(UpdateUserInfo());
    }

    private IEnumerator<Wait> UpdateUserInfo()
    {
        var id = SmartSecurity.GetString(CloudSave.DeviceIdKey);
        var update = Api?.UpdateUserInfoAsync(id) ?? Task.FromResult(false);
        yield return Wait.For(update);
        if (update.Result)
        {
            Notice(Synced);
            DataPanel?.SetActive(false);
        }
        else
        {
            Notice(SyncFailed);
        }
    }

    private static void Notice(string text) => NotiManager.Instance?.SetNoti(text);
}
