using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// The growth and skill menus, the buff panels and the skill buttons at their longest texts, in
/// the window at the canvas's own size and scaled down to half: the renderer says in the log when
/// a text does not fit its widget, and none may.
/// </summary>
[Collection("window")]
public sealed class GrowthWindowTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Levels one short of the maximum (the longest titles, prices and values), a few at it, and much of everything.</summary>
    private void SeedLongestTexts(string profile)
    {
        ProfileSeed.Write(profile, data =>
        {
            data.damageLevel = 19999;
            data.damage = 15f + 19999f * 20000f;
            data.gold = 3e38f;
            data.minDamageLevel = 499;
            data.criticalDamageLevel = 999;
            data.criticalPerLevel = 998;
            data.dropGoldLevel = 100;
            data.magicalStone = int.MaxValue;
            data.skill_5_level = 299;
            data.skill_6_level = 288;
            data.skill_3_level = 19;
            data.skill_3_attackSpeed_level = 79;
            data.skill_4_level = 54;
            data.skill_1_level = 59;
            data.skill_2_level = 60;
            data.dia = 2_000_000_000;
        });
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void Every_growth_and_skill_text_fits_its_widget(int width, int height)
    {
        var profile = _dir.File("profile");
        SeedLongestTexts(profile);
        var script = _dir.File("s.txt");
        File.WriteAllText(script, """
            wait 0.3
            tap SpeedBuffButton
            wait 0.2
            tap SpeedBuyButton
            tap CloseButton
            tap DamageBuffButton
            wait 0.2
            tap DamageBuyButton
            tap CloseButton
            tap AngelSkillButton
            tap SwordSkillButton
            tap AutoSkill
            tap Button_Skill
            wait 1.2
            """);
        var shot = _dir.File("shot.png");
        var r = GameProcess.Run(["--profile", profile, "--field", "game", "--script", script, "--window", $"{width}x{height}", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("wider than its widget", r.Stderr);
        Assert.DoesNotContain("taller than its widget", r.Stderr);
        var png = PngReader.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }
}
