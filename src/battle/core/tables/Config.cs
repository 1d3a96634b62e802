/*
 * Holds the exact strings by which tables ask for their design data. A table hands its constant to
 * the SheetConfig constructor, Init reads the sheet through DataBaseConfig.Read, and that passes
 * the string unchanged to the source set with BattleSheets.Use. The source must therefore know
 * each value letter for letter, while the constant's own name matters only to the code. The same
 * string identifies the sheet in load errors.
 */
namespace BattleManager;

/// <summary>Where the battle finds its design data.</summary>
public static class Config
{
    /// <summary>The name of the sheet behind each table.</summary>
    public static class PATH
    {
        /// <summary>
        /// Prefixes only the two talent names below; the others reach the source bare, so a source
        /// has to accept both forms.
        /// </summary>
        public const string basePath = "./ServerJson/";
        public const string BUILDING_CONFIG = "building_cfg";
        public const string PROJECTILE_CONFIG = "ProjectileCfg";
        public const string SKILL_CONFIG = "skill_cfg";
        public const string BUFF_CONFIG = "buff_cfg";
        public const string BATTLE_CONFIG = "battle_cfg";
        public const string BATTLE_MSG_CFG = "fight_msg_cfg";
        public const string FIGHT_DEFINE_CFG = "fight_define_cfg";
        public const string EFFECT_CONFIG = "EffectConfig";
        public const string TITLE_CONFIG = "Title";
        public const string ITEM_CONFIG = "Item";
        public const string AIPOWER_CONFIG = "ai_power";
        public const string AIBOMB_CONFIG = "ai_bomb_cfg";
        public const string AIBUY_MAGIC_CONFIG = "ai_magic_buy_cfg";
        public const string AI1v1Match_CONFIG = "ai_match_1v1_battle";
        public const string AI3v3Match_CONFIG = "ai_match_3v3_battle";
        public const string BUILDINGREFRESH_CONFIG = "Building_Refresh";
        public const string PVEBATTLESTRATEGY_CONFIG = "pve_battle_strategy";
        public const string DIAMONDDAMAGE_CONFIG = "god_damage";
        public const string AI_MAGIC_USE_CONFIG = "ai_magic_use";
        public const string DIAMOND_CONFIG = "diamond_cfg";
        public const string DIAMOND_AISTRATEGY_CONFIG = "diamond_ai_strategy_cfg";
        public const string SCIENCE_CONFIG = "science_cfg";
        public const string AI_EMOJI_CONFIG = "ai_emoji";
        public const string ATTACK_TYPE_CONFIG = "AttackType";
        public const string PVEAIBUILDSTRATEGY_CONFIG = "pve_battle_build_strategy";
        public const string PVEAIBATTLESTRATEGY_CONFIG = "pve_battle_ai_strategy";
        public const string PVEPLAYER_INIT_BUILD_CONFIG = "pve_playerbegin";
        public const string PRESUDO_RANDOM_CONFIG = "Pseudo_Random";
        public const string SHARE_CD_SKILL_CONFIT = "share_skill_cfg";
        public const string TRAINING_BATTLE_CONFIT = "Training_Course";
        public const string SEASON_THEME_CONFIG = "theme";
        public const string MINE_CHAPTER_CFG = "mine_chapter_config";
        public const string MINE_AI_FIGHT_CFG = "mine_ai_fight_config";
        /// <summary>
        /// The source receives "./ServerJson/HeroTalent", but the log line of Read shows just
        /// "HeroTalent", because it cuts everything up to the last slash.
        /// </summary>
        public const string TALENT_CONFIG = basePath + "HeroTalent";
        public const string HERO_TALENT_CONFIG = basePath + "HeroTalent2";
    }
}
