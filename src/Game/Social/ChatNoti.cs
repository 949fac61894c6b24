using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// Announcements of rare draws and compositions in the chat, written to follow the sender's
/// nickname ("님이 LLL급 … 를 뽑으셨습니다."). Sent with rank "-1" in the notice colour; the answer is not read.
/// </summary>
public sealed class ChatNoti : Singleton<ChatNoti>
{
    public void Set(string content)
    {
        if (GameServerLink.Api is null)
            return;
        StartCoroutine(Send(content));
    }

    private static IEnumerator<Wait> Send(string content)
    {
        var api = GameServerLink.Api;
        if (api is null)
            yield break;
        var task = api.ChatUpAsync(SmartSecurity.GetString("nick"), ChatText.NoticeRank, content, ChatText.NoticeColor);
        yield return Wait.For(task);
    }
}
