using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Social;

/// <summary>
/// The tab bar of the ranking panel: the chosen tab is marked and tinted, and its screen is shown a
/// moment later, which makes it load its list. The last chosen tab is restored when the panel opens.
/// </summary>
public sealed class RankTab : Behaviour
{
    public const float PanelDelay = 0.1f;

    public SceneObject[] SelectImages = [];
    public Image[] TabImages = [];
    public Label[] TabTexts = [];
    public SceneObject[] Panels = [];
    public int nowIndex;
    public string color = "#F4E0A2";
    public SceneObject? LoadingText;

    private static readonly Rgba Faded = Rgba.White.WithAlpha(0.7f);
    private Action? _delayActivePanel;

    protected override void OnEnable() => ImageTab(nowIndex);

    public void ImageTab(int index)
    {
        if ((uint)index >= (uint)Panels.Length)
            return;
        LoadingText?.SetActive(true);
        nowIndex = index;
        foreach (var p in Panels)
            p.SetActive(false);
        foreach (var s in SelectImages)
            s.SetActive(false);
        foreach (var i in TabImages)
            i.Color = Faded;
        foreach (var t in TabTexts)
            t.Color = Faded;
        _delayActivePanel ??= DelayActivePanel;
        CancelInvoke(_delayActivePanel);
        Invoke(_delayActivePanel, PanelDelay);
        if (index < SelectImages.Length)
            SelectImages[index].SetActive(true);
        var tint = Rgba.TryParse(color, out var c) ? c : Rgba.White;
        if (index < TabImages.Length)
            TabImages[index].Color = tint;
        if (index < TabTexts.Length)
            TabTexts[index].Color = tint;
        SoundManager.Instance?.MenuSound();
    }

    public void DelayActivePanel()
    {
        if ((uint)nowIndex < (uint)Panels.Length)
            Panels[nowIndex].SetActive(true);
    }
}
