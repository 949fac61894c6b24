using System.Globalization;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Social;

/// <summary>The game scene with a scripted PVP server: a clock, a ranking list and the two score scripts.</summary>
public abstract class PvpSceneFixture : SocialSceneFixture
{
    protected PvpSceneFixture()
    {
        Clock("18:02:07");
        Http.Answer("pvp_user_data.php", List());
        Http.Answer("pvp_my_score.php", "성공@0");
        Http.Answer("pvp_rankUp.php", "성공");
        // The menu sits behind the tutorial's PVP step.
        Data.tutoQuestIndex = 20;
    }

    protected PVPManager Pvp => PVPManager.Instance!;

    protected void Clock(string time, string date = "5-13") =>
        Http.Answer("/", "<!DOCTYPE html><html><body>" + date + "/" + time + "<br /></body></html>");

    /// <summary>A PVP row in the list's field order; the stats as a text each, so a test can spoil one.</summary>
    protected static string Row(int rank, string nick, int score, string attack = "100", string critical = "1.5",
        string perLevel = "0", string critPer = "500", string speed = "1.2", string skill1 = "0", string skill2 = "0",
        string equipment = "-1@0@-1@0@-1@0@-1@0", string skin = "0", string level = "30") =>
        string.Join('@', rank.ToString(CultureInfo.InvariantCulture), nick, level, attack, critical, perLevel, critPer, speed,
            skill1, skill2, equipment, skin, score.ToString(CultureInfo.InvariantCulture)) + "#";

    protected static string List(params string[] rows) => "pvp#" + rows.Length.ToString(CultureInfo.InvariantCulture) + "#" + string.Concat(rows);

    /// <summary>Opens the PVP menu and waits until its reads are done.</summary>
    protected void OpenMenu()
    {
        var loads = Pvp.Loads;
        Tap("Button_PVP");
        StepUntil(() => Pvp.Loads > loads);
    }

    /// <summary>Presses start and plays the match to its result panel.</summary>
    protected void PlayMatch()
    {
        Tap("StartButton");
        Run(PVPManager.VsSeconds + PVPManager.TransitionSeconds + PVPManager.MatchSeconds + 1f);
        StepUntil(() => Pvp.Phase == PvpPhase.Result);
    }

    protected void GoHome()
    {
        Tap("PvpHomeButton");
        Run(PVPManager.TransitionSeconds + 0.1f);
    }

    /// <summary>The form of the last request to a script, by field name.</summary>
    private protected Dictionary<string, string> LastForm(string script) =>
        Sent(script).Last().Fields!.ToDictionary(f => f.Key, f => f.Value);

    /// <summary>A fighter of the stage, by its object name ("PlayerObject" or "EnemyObject").</summary>
    protected T Fighter<T>(string name) where T : PvpFighter => Object(name + "/Body").GetComponent<T>()!;
}
