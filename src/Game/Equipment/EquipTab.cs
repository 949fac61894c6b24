using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The equipment screen's tabs: one page per kind (0 swords, 1 rings, 2 pendants, 3 earrings),
/// each choosing the kind compose-all works on, and a fifth page without compose-all when the
/// screen has one (the costumes' place).
/// </summary>
public sealed class EquipTab : Behaviour
{
    public SceneObject[] SelectImages = [];
    public Image[] TabImages = [];
    public Label[] TabTexts = [];
    public SceneObject[] Panels = [];
    public SceneObject? ComposeAllButton;

    /// <summary>The tab showing; kept while the game runs.</summary>
    public int nowIndex;

    public string color = "#F4E0A2";

    private static readonly Rgba Faded = Rgba.White.WithAlpha(0.7f);

    protected override void OnEnable() => Tab(nowIndex);

    public void Tab(int index)
    {
        if ((uint)index >= (uint)Panels.Length)
            return;
        nowIndex = index;
        foreach (var p in Panels)
            p.SetActive(false);
        Panels[index].SetActive(true);
        foreach (var s in SelectImages)
            s.SetActive(false);
        foreach (var t in TabTexts)
            t.Color = Faded;
        ComposeAllButton?.SetActive(true);
        if (index < EquipKind.All.Length)
        {
            if (EquipManager.Instance is { } manager)
                manager.composeKey = EquipKind.All[index].Key;
        }
        else
        {
            ComposeAllButton?.SetActive(false);
        }
        if (index < SelectImages.Length)
            SelectImages[index].SetActive(true);
        if (index < TabTexts.Length)
            TabTexts[index].Color = Rgba.TryParse(color, out var c) ? c : Rgba.White;
        SoundManager.Instance?.MenuSound();
    }
}
