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
        Clock("15:02:07");
        // The clock has seen today already: no day change resets the tickets and the score mid-test.
        Data.lastLogin = 13;
        Data.lastLoginMonth = 5;
        Http.Answer("pvp_user_data.php", List());
        // The score scripts keep the score as the server does: the first refreshes the record and
        // tells the score held, the second stores the score sent.
        Http.AnswerWith("pvp_my_score.php", _ => Answer(ScoreUp ? "성공@" + ServerScore.ToString(CultureInfo.InvariantCulture) : ""));
        Http.AnswerWith("pvp_rankUp.php", call =>
        {
            if (!RankUpWorks)
                return Answer("");
            ServerScore = int.Parse(call.Fields!.First(f => f.Key == "score").Value, CultureInfo.InvariantCulture);
            return Answer("성공");
        });
        // The menu sits behind the tutorial's PVP step.
        Data.tutoQuestIndex = 20;
    }

    protected PVPManager Pvp => PVPManager.Instance!;

    /// <summary>The score the scripted server holds for the player.</summary>
    protected int ServerScore { get; set; }

    /// <summary>Whether "pvp_my_score.php" answers, and whether "pvp_rankUp.php" stores (a failing one answers nothing).</summary>
    protected bool ScoreUp { get; set; } = true;
    protected bool RankUpWorks { get; set; } = true;

    private static Task<Platform.HttpResult> Answer(string body) =>
        Task.FromResult(body.Length == 0 ? new Platform.HttpResult(false, 503, "", "unavailable") : new Platform.HttpResult(true, 200, body, null));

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

    /// <summary>A fighter of the stage, by its object name ("PvpPlayer" or "PvpEnemy").</summary>
    protected T Fighter<T>(string name) where T : PvpFighter => Object(name + "/Body").GetComponent<T>()!;

    /// <summary>A seed whose first draw from [from, to) gives <paramref name="target"/>: the opponent a test wants.</summary>
    protected static int SeedFor(int from, int to, int target)
    {
        for (var seed = 0; ; seed++)
        {
            if (new Random(seed).Next(from, to) == target)
                return seed;
        }
    }
}
