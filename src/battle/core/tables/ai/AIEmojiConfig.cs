namespace BattleManager;

/// <summary>The emojis that the AI sends, by occasion.</summary>
public sealed class AIEmojiConfig()
    : SheetConfig<AIEmojiConfig, int, DataAIEmoji>(Config.PATH.AI_EMOJI_CONFIG, "DataAIEmoji:");

/// <summary>An emoji and its chance in percent.</summary>
public sealed class DataAIEmoji
{
    public int ID;
    public int Emoji_Rnd;
    public int Emoji_ID;
}
