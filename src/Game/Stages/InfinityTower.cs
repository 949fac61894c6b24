using System.Globalization;
using IdleAngel.Game.Combat;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>The infinity tower's texts, rewards and attempt counts, by floor index (shown as index + 1).</summary>
public static class InfinityTower
{
    public const string Name = "무한의 탑 ";
    public const string Cleared = "클리어";
    public const string SuccessText = "[ 클리어 성공 ]";
    public const string FailText = "[ 클리어 실패 ]";

    /// <summary>Shown once every floor is cleared: the tower ends where its guardians' hit points can no longer be counted.</summary>
    public const string CompleteNote = "무한의 탑의 모든 층을 클리어했습니다\n더 높은 층은 열리지 않습니다";

    public const string CompleteNotice = "무한의 탑의 모든 층을 클리어했습니다";

    /// <summary>Floors of the tower.</summary>
    public static int Floors => TowerFloors.Count;

    private static readonly string[] ChallengeKeys = MakeChallengeKeys();

    private static string[] MakeChallengeKeys()
    {
        var keys = new string[TowerFloors.Count];
        for (var f = 0; f < keys.Length; f++)
            keys[f] = "challengeCount_" + f.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>
    /// The floor to challenge next: the floors cleared. A value below 0 from a damaged store reads
    /// as 0; one at or past the top means the tower is complete.
    /// </summary>
    public static int OpenFloor(DataController data) => Math.Max(0, data.infinityTowerIndex);

    public static bool IsComplete(int openFloor) => openFloor >= Floors;

    public static int DiaReward(int floor) => 100 * floor + 100;

    public static int StoneReward(int floor) => 500 * floor + 500;

    /// <summary>"무한의 탑 " + (f + 1) + "층".</summary>
    public static string FloorName(int floor) => Name + (floor + 1).ToString(CultureInfo.InvariantCulture) + "층";

    /// <summary>The banner of an attempt: "무한의 탑 " + (f + 1), without the 층.</summary>
    public static string Banner(int floor) => Name + (floor + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The cover of a floor that is not the open one: cleared, or naming the floor below it.</summary>
    public static string CoverText(int floor, int openFloor)
        => floor < openFloor ? Cleared : Name + floor.ToString(CultureInfo.InvariantCulture) + "층\n클리어 후 도전 가능";

    /// <summary>"challengeCount_" + f: attempts made at floor f.</summary>
    public static string ChallengeKey(int floor) => ChallengeKeys[TowerFloors.Clamp(floor)];

    public static int ChallengeCount(int floor) => Math.Max(0, SmartSecurity.GetInt(ChallengeKey(floor)));

    /// <summary>"도전 횟수 : " + the attempts at floor f.</summary>
    public static string ChallengeText(int floor) => "도전 횟수 : " + ChallengeCount(floor).ToString(CultureInfo.InvariantCulture);
}
