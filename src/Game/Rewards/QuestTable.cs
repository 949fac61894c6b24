using IdleAngel.Game.Growth;
using IdleAngel.Game.Shop;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>What a guide step measures: the events counted for it, or a value it reads.</summary>
public enum StepProgress
{
    Count,
    RouletteUsed,
    DamageLevel,
    FreePassLevel2,
    FirstGetRelic,
    SpeedBuffLevel,
    DamageBuffLevel,
    FirstDiaAds,
    TowerFloors,
}

/// <summary>
/// One step of the guide chain. A title with a target reads <see cref="TitleBefore"/>, the target,
/// then <see cref="TitleAfter"/>; a fixed title has no after-part.
/// </summary>
public sealed record TutorialStep(string TitleBefore, string? TitleAfter, string InfoPrefix, int Target, StepProgress Progress, int Reward = 50)
{
    public string Title => TitleAfter is null ? TitleBefore : TitleBefore + Target + TitleAfter;

    /// <summary>The step's progress now: its counted events, or the value it reads.</summary>
    public int Read(DataController data) => Progress switch
    {
        StepProgress.RouletteUsed => data.rouletteCount == 0 ? 1 : 0,
        StepProgress.DamageLevel => data.damageLevel,
        StepProgress.FreePassLevel2 => SmartSecurity.GetInt(PassRewards.FreeKey(2)),
        StepProgress.FirstGetRelic => SmartSecurity.GetInt(GetRelic.FirstGetRelicKey),
        StepProgress.SpeedBuffLevel => data.skill_1_level,
        StepProgress.DamageBuffLevel => data.skill_2_level,
        StepProgress.FirstDiaAds => SmartSecurity.GetInt(DiaAds.FirstDiaAdsKey),
        StepProgress.TowerFloors => data.infinityTowerIndex,
        _ => data.tutoQuestCount,
    };
}

/// <summary>The quests' own texts, targets and rewards, as the game gives them.</summary>
public static class QuestTable
{
    private const string Hi = "<color=#FF9000>'";
    private const string HiEnd = "'</color>";

    /// <summary>The 21 guide steps, 0 to 20.</summary>
    public static readonly TutorialStep[] Tutorial =
    [
        new("[출석] 출석 체크 " + Hi, HiEnd + "회", "우측 상단의 <color=#FFCA7C>'출석'</color> 메뉴에서 출석 체크 (", 1, StepProgress.Count),
        new("[룰렛] 룰렛 " + Hi, HiEnd + "회 돌리기", "우측 상단의 <color=#FFCA7C>'룰렛'</color> 메뉴에서 룰렛 돌리기 (", 1, StepProgress.RouletteUsed),
        new("[강화] 공격력 강화 " + Hi, HiEnd + "회", "<color=#FFCA7C>'강화'</color> 메뉴에서 공격력 강화 (", 5, StepProgress.DamageLevel),
        new("[사냥] 몬스터 처치 " + Hi, HiEnd + "회", "<color=#FFCA7C>'필드'</color>에서 몬스터 처치 (", 10, StepProgress.Count),
        new("[설정] 보스 <color=#FF9000>'자동사냥'</color> 기능 활성화", null, "우측 상단의 <color=#FFCA7C>'설정'</color> 메뉴 에서 자동사냥 활성화 (", 1, StepProgress.Count),
        new("[스테이지] 보스 몬스터 " + Hi, HiEnd + "회 처치", "<color=#FFCA7C>'필드'</color>에서 보스 몬스터 처치 (", 1, StepProgress.Count),
        new("[뽑기] 무기 뽑기 " + Hi, HiEnd + "회", "하단 메뉴의 <color=#FFCA7C>'장비뽑기'</color> 메뉴에서 무기 뽑기 (", 1, StepProgress.Count),
        new("[강화] 무기 강화 " + Hi, HiEnd + "회", "하단 메뉴의 <color=#FFCA7C>'장비'</color> 메뉴에서 무기 강화 (", 1, StepProgress.Count),
        new("[패스] 배틀패스 보상 받기 " + Hi, HiEnd + "회", "우측 상단의 <color=#FFCA7C>'배틀패스'</color> 메뉴에서 보상 받기 (", 1, StepProgress.FreePassLevel2),
        new("[유물] 유물 뽑기 " + Hi, HiEnd + "회", "하단 메뉴의 <color=#FFCA7C>'유물'</color> 메뉴에서 유물 뽑기권을 사용하여\n유물 뽑기 (", 1, StepProgress.FirstGetRelic),
        new("[버프] 이동속도 증가 버프 " + Hi, HiEnd + "회 사용", "화면 좌측의 <color=#FFCA7C>'이동속드 증가'</color> 버프 사용 (", 1, StepProgress.SpeedBuffLevel, 100),
        new("[버프] 데미지 증가 버프 " + Hi, HiEnd + "회 사용", "화면 좌측의 <color=#FFCA7C>'데미지 증가'</color> 버프 사용 (", 1, StepProgress.DamageBuffLevel, 100),
        new("[강화] 공격력 강화 " + Hi, HiEnd + "회", "<color=#FFCA7C>'강화'</color> 메뉴에서 공격력 강화 (", 50, StepProgress.DamageLevel),
        new("[컨텐츠] 던전 입장 " + Hi, HiEnd + "회", "하단 메뉴의 <color=#FFCA7C>'컨텐츠'</color> 메뉴에서 던전 입장 (", 1, StepProgress.Count),
        new("[스킬] 스킬 강화 " + Hi, HiEnd + "회", "하단 메뉴의 <color=#FFCA7C>'강화'</color> 메뉴에서 스킬 강화 (", 2, StepProgress.Count),
        new("[퀘스트] 퀘스트 " + Hi, HiEnd + "회 완료", "하단 메뉴의 <color=#FFCA7C>'퀘스트'</color> 메뉴에서 퀘스트 완료 (", 1, StepProgress.Count),
        new("[지도] 지도 메뉴 " + Hi, HiEnd + "회 열기", "우측 상단의 <color=#FFCA7C>'지도'</color> 메뉴 열기 (", 1, StepProgress.Count),
        new("[상점] 무료 다이아 " + Hi, HiEnd + "회 받기", "하단의 <color=#FFCA7C>'상점'</color> 메뉴에서 무료 다이아 받기 (", 1, StepProgress.FirstDiaAds),
        new("[선물함] 선물함에서 신규유저 보상 받기", null, "우측 상단의 <color=#FFCA7C>'선물함'</color> 메뉴에서 신규유저 장비 받기 (", 1, StepProgress.Count),
        new("[컨텐츠] 무한의 탑 " + Hi, HiEnd + "층 클리어", "하단의 <color=#FFCA7C>'컨텐츠'</color> 메뉴에서 무한의탑 1층 클리어 (", 1, StepProgress.TowerFloors),
        new("[PVP] PVP 대전 " + Hi, HiEnd + "회 진행", "하단의 <color=#FFCA7C>'PVP'</color> 메뉴에서 다른 유저와 대전하기 (", 1, StepProgress.Count),
    ];

    /// <summary>Past the last step the chain is finished and its panel retires.</summary>
    public static int TutorialSteps => Tutorial.Length;

    public static readonly string[] DailyTitles =
    [
        "출석체크\n<size=26><color=#BEB5B6>출석체크 1회 달성</color></size>",
        "컨텐츠 입장\n<size=26><color=#BEB5B6>컨텐츠 입장 2회 달성</color></size>",
        "장비 뽑기\n<size=26><color=#BEB5B6>장비 뽑기 1회 달성</color></size>",
        "플레이 타임\n<size=26><color=#BEB5B6>게임 플레이 타임 60분 달성</color></size>",
        "광고 시청\n<size=26><color=#BEB5B6>무료 다이아 광고 3회 시청</color></size>",
        "PVP 대전\n<size=26><color=#BEB5B6>PVP 대전 5회 달성</color></size>",
    ];

    public static readonly int[] DailyTargets = [1, 2, 1, 3600, 3, 5];

    /// <summary>Diamonds each daily quest pays, and the all-six bonus.</summary>
    public const int DailyReward = 50;
    public const int DailyBonus = 500;

    public static readonly string[] RepeatHeads =
    [
        "[능력치] 공격력 강화\n",
        "[능력치] 한계 돌파 강화\n",
        "[능력치] 크리티컬 확률 강화\n",
        "[능력치] 크리티컬 데미지 강화\n",
        "[능력치] 골드 획득량 증가 강화\n",
        "[성장] 레벨업\n",
        "[스테이지] 스테이지\n",
        "[광고] 광고 시청\n",
        "[컨텐츠] 컨텐츠 입장\n",
        "[뽑기] 장비 뽑기\n",
        "[뽑기] 유물 뽑기\n",
        "[PVP] PVP 대전 하기\n",
    ];

    private const string Sub = "<size=26><color=#BEB5B6>";

    /// <summary>The text before the target in each repeat title's second line.</summary>
    public static readonly string[] RepeatTailsBefore =
    [
        Sub + "공격력 강화 ",
        Sub + "한계돌파 강화 ",
        Sub + "크리티컬 확률 강화 ",
        Sub + "크리티컬 데미지 강화 ",
        Sub + "골드 획득량 증가 강화 ",
        Sub + "레벨업 ",
        Sub + "스테이지 ",
        Sub + "무료 다이아 광고 ",
        Sub + "컨텐츠 입장 ",
        Sub + "장비 뽑기 ",
        Sub + "다이아로 유물 뽑기 ",
        Sub + "PVP 대전 ",
    ];

    /// <summary>The text after the target; the PVP row's also shows today's matches, so it is made when shown.</summary>
    public static string RepeatTailAfter(int n, DataController data) => n switch
    {
        6 => "회 돌파</color></size>",
        7 => "회 시청</color></size>",
        11 => "회 (" + data.pvpCount2 + "/150)</color></size>",
        _ => "회</color></size>",
    };

    public static readonly int[] RepeatTargets = [10, 10, 10, 10, 10, 1, 10, 2, 5, 5, 5, 3];

    public static readonly int[] RepeatRewards = [5, 10, 10, 10, 5, 10, 10, 10, 10, 10, 10, 1];

    /// <summary>
    /// The repeat rows that pay dungeon entry tickets instead of diamonds: the PVP row, whose one
    /// per three matches is a ticket's worth rather than a diamond's.
    /// </summary>
    public static bool PaysTickets(int n) => n == 11;
}
