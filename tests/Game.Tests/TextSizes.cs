using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Tests;

/// <summary>How small the texts below an object can be drawn, to hold screens to a size that reads in the smallest window.</summary>
public static class TextSizes
{
    /// <summary>The smallest a label's text can be drawn: its runs' sizes, shrunk as far as best fit allows (wrapped text is never shrunk).</summary>
    public static float Smallest(Label label)
    {
        var smallest = label.FontSize;
        foreach (var run in label.Runs)
            smallest = Math.Min(smallest, run.Size);
        return label.BestFit && !label.WordWrap ? smallest * label.MinFontScale : smallest;
    }

    /// <summary>The labels below <paramref name="root"/>, hidden ones too, that can be drawn under <paramref name="least"/> px, as "name size".</summary>
    public static List<string> Below(SceneObject root, float least)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels, includeInactive: true);
        Assert.NotEmpty(labels);
        return labels.Where(l => Smallest(l) < least).GroupBy(l => l.Owner.Name).Select(g => $"{g.Key} {g.Min(Smallest)}").ToList();
    }
}
