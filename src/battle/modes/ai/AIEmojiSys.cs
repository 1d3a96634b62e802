using System.Globalization;

namespace BattleManager;

/// <summary>
/// Lets an AI send its opponent the emoji for an occasion, with the chance that the sheet gives. The occasions
/// themselves are silent: each emoji costs a draw, which the server does not make.
/// </summary>
public sealed class AIEmojiSys
{
    public void Init() { }

    public void InitEvent() { }

    public void InitAIEvent() { }

    public void SendGameStartEmoji() { }

    public void SendEveryRoundEmoji() { }

    public void SendFirstBloodEmoji() { }

    public void SendCBreakoutEmoji() { }

    public void SendABreakoutEmoji() { }

    public void SendStopEnemyBreakoutEmoji() { }

    public void SendHeroLevelEmoji() { }

    public static int GetEmojiRatioConfig(eAISendEmojiType type) =>
        AIEmojiConfig.Instance.GetData((int)type)?.Emoji_Rnd ?? 0;

    public static void SendEmojiHandler(Player aiPlayer, eAISendEmojiType type)
    {
        if (CommonDef.Random.Next(1, 100) > GetEmojiRatioConfig(type))
            return;

        string emoji = AIEmojiConfig.Instance.Require((int)type).Emoji_ID.ToString(CultureInfo.InvariantCulture);
        aiPlayer.Battle.SyncSystem.SendChatMsg(aiPlayer.Opponent.ID, aiPlayer.ID, (int)eChatType.Emoji, emoji);
    }
}
