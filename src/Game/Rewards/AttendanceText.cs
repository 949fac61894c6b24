using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>The attendance counter: the day reached in the 30-day cycle, refreshed whenever shown.</summary>
public sealed class AttendanceText : Behaviour
{
    public Label CheckText = null!;

    protected override void OnEnable() =>
        CheckText.Text = "출석 보상 ( " + (DataController.Instance.lastAttendance + 1).ToString(CultureInfo.InvariantCulture) + " / 30 )";
}
