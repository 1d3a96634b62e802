using System.Globalization;

namespace BattleManager;

/// <summary>Lets an AI send its opponent the emoji for an occasion, with the chance that the sheet gives.</summary>
public static class AIEmojiSys
{
    private const int EmojiChatType = 1;

    public static int GetEmojiRatioConfig(eAISendEmojiType type) =>
        AIEmojiConfig.Instance.GetData((int)type)?.Emoji_Rnd ?? 0;

    public static void SendEmojiHandler(Player aiPlayer, eAISendEmojiType type)
    {
        if (CommonDef.Random.Next(1, 100) > GetEmojiRatioConfig(type))
            return;

        string emoji = AIEmojiConfig.Instance.Require((int)type).Emoji_ID.ToString(CultureInfo.InvariantCulture);
        aiPlayer.Battle.SyncSystem.SendChatMsg(aiPlayer.Opponent.ID, aiPlayer.ID, EmojiChatType, emoji);
    }
}
