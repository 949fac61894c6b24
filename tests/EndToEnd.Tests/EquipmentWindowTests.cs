using IdleAngel.Game.Equipment;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// The equipment screen, every kind's item detail, the draw screen's four pages and both result
/// screens at their longest texts, in the window at the canvas's size and at half: the renderer
/// says in the log when a text does not fit its widget, across or down, and none may.
/// </summary>
[Collection("window")]
public sealed class EquipmentWindowTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // Every item at the most copies, one short of the last level, fully transcended and worn at the top grade.
    private static void SeedLongestTexts(string profile)
    {
        ProfileSeed.Write(profile, data =>
        {
            foreach (var kind in EquipKind.All)
            {
                for (var g = 0; g < EquipKind.Grades; g++)
                {
                    SmartSecurity.SetInt(kind.CountKey(g), int.MaxValue);
                    SmartSecurity.SetInt(kind.HaveKey(g), 1);
                    SmartSecurity.SetInt(kind.UpKey(g), 399);
                    SmartSecurity.SetInt(kind.AdvUpKey(g), 7);
                }
                kind.SetWorn(data, 14);
                kind.SetGatchaCount(data, 1_999_999_999);
            }
            data.ringGatchaLevel = 2;
            data.dia = 2_000_000_000;
            data.reinforceStone = 2_000_000_000;
        });
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void Every_equipment_text_fits_its_widget(int width, int height)
    {
        var profile = _dir.File("profile");
        SeedLongestTexts(profile);
        var script = _dir.File("s.txt");
        File.WriteAllText(script, """
            wait 0.3
            tap Button_Equip
            tap sword14
            wait 0.1
            tap SelectEquipCloseButton
            tap Tab1
            tap ring13
            wait 0.1
            tap SelectEquipCloseButton
            tap Tab2
            tap pendant12
            wait 0.1
            tap SelectEquipCloseButton
            tap Tab3
            tap earring11
            wait 0.1
            tap SelectEquipCloseButton
            tap Tab4
            wait 0.1
            tap CloseButton
            tap Button_Gatcha
            wait 0.1
            tap GatchaTab1
            wait 0.1
            tap GatchaTab2
            wait 0.1
            tap GatchaTab3
            wait 0.1
            tap GetEarring5
            wait 3
            tap CloseButton1
            tap GetEarring55
            wait 4
            """);
        var shot = _dir.File("shot.png");
        var r = GameProcess.Run(["--profile", profile, "--field", "game", "--script", script, "--window", $"{width}x{height}", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("than its widget", r.Stderr);
        var png = PngReader.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }
}
