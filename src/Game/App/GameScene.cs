using IdleAngel.Engine;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.Shell.Saves;
using IdleAngel.Game.Shop;
using IdleAngel.Game.Social;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.App;

/// <summary>Builds the game scene in code: field, hero, spawner, managers and the main display.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        scene.Camera.ViewportSize = GameApp.VirtualSize;
        scene.Camera.Position = StageField.CameraPosition;
        // Built as one unit: every behaviour can find the others when it wakes.
        scene.Build(() =>
        {
            var field = scene.CreateObject("Field");
            var sceneries = StageField.Build(scene, field);

            var canvas = scene.CreateUiObject("Canvas");
            canvas.Rect!.Fill();

            var stage = scene.CreateObject("StageManager").AddComponent<StageManager>();
            stage.Maps = sceneries.Maps;
            stage.DungeonMaps = sceneries.DungeonMaps;
            stage.TowerMap = sceneries.TowerMap;
            var hud = MainHud.Build(scene, canvas, stage);
            var social = SocialScreens.Build(scene, canvas);
            // The back key closes them and the quit prompt stays away while they are open (or a PVP match runs).
            hud.UIManager.Panels = [.. hud.UIManager.Panels, social.RankPanel, social.ChatWindow, social.Pvp.Canvas, social.Pvp.Loading];
            hud.Overlays = [.. hud.Overlays[..^1], social.RankPanel, hud.Overlays[^1], .. social.Pvp.Overlays];
            RewardScreens.Build(scene, hud.AttendancePanel, hud.PassPanel, hud.RoulettePanel);
            GiftScreens.Build(scene, canvas, hud.GiftPanel);
            ShopScreens.Build(scene, hud.ShopPanel, canvas.Find("Button_Shop")!);

            var shell = ShellInstaller.Install(scene, canvas);
            var combat = CombatInstaller.Install(scene, field);
            GrowthInstaller.Install(scene, canvas);
            ClockInstaller.Install(scene, SkillInstaller.Install(scene, canvas, combat));
            var equipment = EquipmentScreens.Install(scene, canvas, hud.EquipPanel, hud.GatchaPanel, combat);
            Shell.Effects.PresentationInstaller.Install(scene, field, combat);
            hud.UIManager.Panels = [.. hud.UIManager.Panels, .. equipment.Overlays];
            hud.Overlays = [.. hud.Overlays, .. equipment.Overlays];
            var relics = RelicScreens.Install(scene, canvas, hud.RelicPanel);
            QuestScreens.Install(scene, canvas, hud.QuestPanel, hud.UIManager);
            hud.UIManager.Panels = [.. hud.UIManager.Panels, relics.ResultScreen];
            hud.Overlays = [.. hud.Overlays, relics.ResultScreen];
            ShopInstaller.Install(scene, hud.ShopPanel);
            var contents = DungeonScreens.Build(scene, canvas, hud.DungeonMenu, hud.DungeonRunPanel, stage, combat);
            hud.UIManager.Panels = [.. hud.UIManager.Panels, .. contents.Results];
            MainHud.Arrange(hud, combat.Hud);
            // The attendance counter heads the attendance board.
            var clock = RewardsInstaller.Install(scene, canvas, hud.AttendancePanel);
            // The quit prompt would open hidden under these, and the next press would quit unseen.
            hud.UIManager.Panels = [.. hud.UIManager.Panels, clock.CompensationPanel!, clock.ReviewPanel!];
            // Every equipment draw is saved to the cloud as soon as its items are stored.
            equipment.Manager.CloudSave = CloudSaveInstaller.InstallGameScene(scene, canvas, hud.SettingPanel).SaveDataAsync;
            Shell.Settings.SettingsScreen.Arrange(hud.SettingPanel);
            NotationSetting.Build(scene, hud.SettingPanel, SettingsEntries.NotationRow);
            var saves = SavePanels.Install(scene, canvas, hud.SettingPanel);
            var stats = Shell.Stats.StatsScreen.Build(scene, canvas, hud.SettingPanel);
            SceneObject[] added = [stats, .. saves.Overlays];
            SettingsEntries.Arrange(hud.SettingPanel, added);
            hud.UIManager.Panels = [.. hud.UIManager.Panels, .. added];
            foreach (var overlay in added)
                overlay.SetAsLastSibling();
            // The notice stays above every panel.
            shell.Noti.Owner.SetAsLastSibling();

            // The derived totals before the first strike; the equipment pass and the clock tick
            // recompute them later as they change.
            var data = DataController.Instance;
            data.SetDamage();
            data.SetSpeed();
        });
    }
}
