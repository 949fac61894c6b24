using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Social;

/// <summary>
/// A ranking screen: each time it is shown it hides its rows, shows the loading text, loads its
/// list and fills the player's own row and the rows for ranks 1 to 100.
/// </summary>
public abstract class RankScreen : Behaviour
{
    public RankItem? myRankObject;
    public RankItem[] RankObjects = [];
    public SceneObject? LoadingText;

    /// <summary>The list's scroll view: sized to the rows shown, back at the top after each load.</summary>
    public ScrollRect? ListScroll;
    public float RowHeight = 96f;

    /// <summary>Rows shown by the last load.</summary>
    public int ShownRows { get; private set; }

    /// <summary>Loads finished since the scene started (tests wait for them).</summary>
    public int Loads { get; private set; }

    protected override void OnEnable() => StartCoroutine(Load());

    /// <summary>Loads the list and fills the rows through <see cref="Begin"/> and <see cref="Finish"/>.</summary>
    protected abstract IEnumerator<Wait> Load();

    protected void Begin()
    {
        myRankObject?.Owner.SetActive(false);
        foreach (var row in RankObjects)
            row.Owner.SetActive(false);
        ShownRows = 0;
        LoadingText?.SetActive(true);
    }

    protected void Finish(int shown)
    {
        ShownRows = shown;
        if (ListScroll is not null)
        {
            ListScroll.ContentHeight = shown * RowHeight;
            ListScroll.ScrollToTop();
        }
        LoadingText?.SetActive(false);
        Loads++;
    }
}
