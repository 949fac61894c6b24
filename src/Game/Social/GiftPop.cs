using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The gift box. Each time it is shown it loads the server's gift list and the player's ranking
/// reward, then lists the gifts for everybody and for this nickname that this store has not
/// claimed yet, with the ranking reward on top.
/// </summary>
public sealed class GiftPop : Behaviour
{
    public const string LoadingText = "Loading...";
    public const string EmptyText = "선물함이 비었습니다";
    public const string NoConnectionNotice = "인터넷 연결이 끊겼습니다.";

    /// <summary>The last gift list received ("" when it could not be loaded).</summary>
    public string get_server_git_code = "";

    /// <summary>Entries shown.</summary>
    public int list_cout;

    /// <summary>The placeholder of an empty or loading box (its label carries the text).</summary>
    public SceneObject? none_gift;

    public SceneObject? Contents;
    public ScrollRect? ListScroll;
    public float RowHeight = 120f;

    /// <summary>Makes one gift entry under the list (the entry template); the number is its place in the list.</summary>
    public Func<SceneObject, int, GiftItem>? GiftItem;

    /// <summary>Makes the ranking-reward entry under the list.</summary>
    public Func<SceneObject, int, RankRewardItem>? RankRewardItem;

    public SelectRewardPanel? SelectRewardPanel;

    /// <summary>Where a ranking-reward claim waits for its answer: an object that stays while the box is closed.</summary>
    public Behaviour? ClaimRunner;

    /// <summary>The player's unclaimed ranking-reward rank, 0 = none.</summary>
    public int rank;

    /// <summary>Loads finished since the scene began (tests wait for them).</summary>
    public int Loads { get; private set; }

    /// <summary>A ranking-reward claim is waiting for the server's answer.</summary>
    public bool IsClaimingRank { get; private set; }

    private readonly List<SceneObject> _entries = new();
    private EventManager.Event? _refresh, _openPanel, _updateUser;
    private bool _subscribed;

    protected override void OnEnable()
    {
        _refresh ??= RefreshAfterInput;
        _openPanel ??= OpenPanel;
        _updateUser ??= UpdateUser;
        EventManager.GetGiftEvent += _refresh;
        EventManager.OpenSelectRewardEvent += _openPanel;
        EventManager.GetRankRewardEvent += _updateUser;
        _subscribed = true;
        SelectRewardPanel?.Owner.SetActive(false);
        StartCoroutine(GetCodes());
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
            return;
        EventManager.GetGiftEvent -= _refresh;
        EventManager.OpenSelectRewardEvent -= _openPanel;
        EventManager.GetRankRewardEvent -= _updateUser;
        _subscribed = false;
    }

    /// <summary>Loads the gift list and the ranking reward, then lists them.</summary>
    public IEnumerator<Wait> GetCodes()
    {
        ClearEntries();
        ShowPlaceholder(LoadingText);
        get_server_git_code = "";
        if (GameServerLink.Api is { } api)
        {
            var gifts = api.GetGiftsAsync();
            yield return Wait.For(gifts);
            get_server_git_code = gifts.IsCompletedSuccessfully ? gifts.Result : "";
            var userRank = api.GetUserRankAsync();
            yield return Wait.For(userRank);
            // No answer keeps what was known; a rank below 1 is no reward.
            if (userRank.IsCompletedSuccessfully && userRank.Result is { } r && !IsClaimingRank)
                rank = Math.Max(r, 0);
        }
        Refresh();
        Loads++;
    }

    private bool _refreshAfterInput;

    /// <summary>
    /// A gift was taken: the box rebuilds once this frame's taps are all handled, so a second tap
    /// of a double tap lands on the entry just taken (and finds it recorded), not on the one that
    /// would have moved up under the finger.
    /// </summary>
    private void RefreshAfterInput() => _refreshAfterInput = true;

    protected override void LateUpdate()
    {
        if (!_refreshAfterInput)
            return;
        _refreshAfterInput = false;
        Refresh();
    }

    /// <summary>The gifts this player may still claim, as the box lists them.</summary>
    public IReadOnlyList<GiftRecord> ShownGifts() =>
        ServerProtocol.GiftsFor(get_server_git_code, SmartSecurity.GetString("nick"), SmartSecurity.GetString(Rewards.SelectRewardPanel.UsedGiftsKey));

    /// <summary>Rebuilds the list from the stored gift list and the known rank; no request.</summary>
    public void Refresh()
    {
        ClearEntries();
        list_cout = 0;
        if (rank != 0 && RankRewardItem is { } makeRank && Contents is not null)
        {
            var item = makeRank(Contents, list_cout);
            item.Pop = this;
            item.UpdateUI();
            _entries.Add(item.Owner);
            list_cout++;
        }
        if (GiftItem is { } makeGift && Contents is not null)
        {
            var shown = ShownGifts();
            for (var g = 0; g < shown.Count; g++)
            {
                var gift = shown[g];
                var item = makeGift(Contents, list_cout);
                // Named by its place among the gifts, so "GiftItem0" is the first gift with or without a ranking reward above it.
                item.Owner.Name = "GiftItem" + g.ToString(System.Globalization.CultureInfo.InvariantCulture);
                item.Pop = this;
                item.itemCode = gift.Code;
                item.index = gift.Kind;
                item.itemCount = gift.Count;
                item.titleText = gift.Title;
                item.UpdateUI();
                _entries.Add(item.Owner);
                list_cout++;
            }
        }
        if (ListScroll is not null)
        {
            ListScroll.ContentHeight = list_cout * RowHeight;
            ListScroll.ScrollToTop();
        }
        if (list_cout == 0)
            ShowPlaceholder(EmptyText);
        else
            none_gift?.SetActive(false);
    }

    /// <summary>The new player's box was opened: its reward panel comes up.</summary>
    public void OpenPanel()
    {
        if (SelectRewardPanel is null)
            return;
        SelectRewardPanel.Owner.SetActive(true);
        SelectRewardPanel.Owner.SetAsLastSibling();
    }

    /// <summary>A ranking reward was received: the box shows the list without it.</summary>
    public void UpdateUser() => Refresh();

    /// <summary>
    /// Claims the ranking reward. The server is told first and the diamonds are paid only when it
    /// answers that the reward was still there, so the reward is received once per account however
    /// often it is tapped, on however many devices, even if the game is closed in between.
    /// </summary>
    public void ClaimRankReward()
    {
        if (IsClaimingRank || rank == 0)
            return;
        if (GameServerLink.Api is not { } api)
        {
            NotiManager.Instance?.SetNoti(NoConnectionNotice);
            SoundManager.Instance?.MenuSound();
            return;
        }
        IsClaimingRank = true;
        ClearEntries();
        ShowPlaceholder(LoadingText);
        // Not a routine of this panel: the answer is paid even if the box is closed meanwhile.
        (ClaimRunner ?? this).StartCoroutine(UpdateUserRank(api, rank));
    }

    private IEnumerator<Wait> UpdateUserRank(ServerApi api, int claimed)
    {
        var answer = api.UpdateUserRankAsync();
        yield return Wait.For(answer);
        RankRewardAnswered(claimed, answer.IsCompletedSuccessfully ? answer.Result : "");
    }

    private void RankRewardAnswered(int claimed, string answer)
    {
        IsClaimingRank = false;
        if (ServerProtocol.IsSuccess(answer))
        {
            var amount = GiftKinds.RankDiamonds(claimed);
            Payout.Pay(Currency.Dia, amount);
            NotiManager.Instance?.SetNoti("다이아 " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "개 획득");
            rank = 0;
            CountClaimed();
            var events = EventManager.Instance;
            events.UpdateUI();
            // The open box rebuilds on it.
            events.GetRankReward();
            SoundManager.Instance?.UpgradeSound();
            return;
        }
        if (answer.Length == 0)
        {
            NotiManager.Instance?.SetNoti(NoConnectionNotice);
            SoundManager.Instance?.MenuSound();
        }
        else
        {
            // The server has no such reward (received already, on this device or another): nothing to pay.
            rank = 0;
            SoundManager.Instance?.MenuSound();
        }
        if (IsActiveAndEnabled)
            Refresh();
    }

    /// <summary>A gift was taken: the badge counts one fewer.</summary>
    public static void CountClaimed()
    {
        var data = DataController.Instance;
        data.giftCount = Math.Max(0, data.giftCount - 1);
    }

    private void ClearEntries()
    {
        foreach (var e in _entries)
            Destroy(e);
        _entries.Clear();
    }

    private void ShowPlaceholder(string text)
    {
        if (none_gift is null)
            return;
        none_gift.SetActive(true);
        if (none_gift.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = text;
    }
}
