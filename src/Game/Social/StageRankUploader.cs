using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// Sends the furthest stage and the worn items to the stage ranking after every boss victory that
/// advanced the stage. The answer is only logged; a failed upload is made good by the next boss.
/// </summary>
public sealed class StageRankUploader : Behaviour
{
    private Action? _request;

    /// <summary>Uploads started (tests and the benchmark read it).</summary>
    public int Uploads { get; private set; }

    protected override void Start()
    {
        _request = SetRanking;
        StageManager.RankingRequested += _request;
    }

    protected override void OnDestroy()
    {
        if (_request is not null)
            StageManager.RankingRequested -= _request;
    }

    public void SetRanking()
    {
        // The request is a static event: only the scene being played answers it.
        if (Scene != Scene.Current)
            return;
        // Without a nickname there is no account to rank yet.
        if (GameServerLink.Api is null || SmartSecurity.GetString("nick").Length == 0)
            return;
        StartCoroutine(UpdateRanking());
    }

    private IEnumerator<Wait> UpdateRanking()
    {
        Uploads++;
        var task = GameServerLink.Api!.RankUpAsync(StageRanking.Upload(DataController.Instance));
        yield return Wait.For(task);
    }
}
