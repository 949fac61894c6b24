/*
 * Trades one ticket for the rewards of a dungeon's stored record. ClearButton makes its checks
 * first and leaves through Refuse, which only shows a notice and plays a sound. Past them it takes
 * the ticket, pays, fills the panel's texts, and only then announces the change and shows the
 * panel.
 */
using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// The sweep: one ticket pays the chosen dungeon's recorded kills again without playing, and the
/// sweep panel shows what it paid.
/// </summary>
public sealed class ClearDungeon : Behaviour
{
    public SceneObject? ClearPanel;
    public Label? CountText;
    public Label? GetMagicianStoneText;
    public Label? GetReinforceStoneText;
    public int[] rewards = Dungeons.Rewards;

    /// <summary>What the last sweep paid, for the dump.</summary>
    public (int Dungeon, int Kills, int Magic, int Reinforce)? LastPaid { get; private set; }

    public void ClearButton()
    {
        var data = DataController.Instance;
        var d = Dungeons.Clamp(data.dungeonIndex);
        var r = Dungeons.Record(d);
        // The ticket is tested before the record, so a player lacking both is told about the
        // ticket. Both tests precede the deduction, so a refusal costs nothing.
        if (data.contentsKey <= 0)
        {
            Refuse(Dungeons.NoTicketNotice);
            return;
        }
        if (r == 0)
        {
            Refuse(Dungeons.NoRecordNotice);
            return;
        }
        data.contentsKey -= 1;
        // The panel shows the amounts PayKills returns instead of working them out again, so the
        // texts cannot drift from its result.
        var (magic, reinforce) = Dungeons.PayKills(data, d, r);
        LastPaid = (d, r, magic, reinforce);
        if (CountText is not null)
            CountText.Text = "( 몬스터 처치 수 : " + r.ToString(CultureInfo.InvariantCulture) + " )";
        if (GetMagicianStoneText is not null)
            GetMagicianStoneText.Text = "X " + data.FormatAmount(magic);
        if (GetReinforceStoneText is not null)
            GetReinforceStoneText.Text = "X " + data.FormatAmount(reinforce);
        Dungeons.CountEntry();
        EventManager.Instance.UpdateUI();
        ClearPanel?.SetActive(true);
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>The sweep panel's button.</summary>
    public void ClosePanel()
    {
        ClearPanel?.SetActive(false);
        SoundManager.Instance?.MenuSound();
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }
}
