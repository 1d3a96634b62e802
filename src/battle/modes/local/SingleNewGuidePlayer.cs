namespace BattleManager;

/// <summary>A seat of the tutorial, whose hand and magic bar the script fills.</summary>
public class SingleNewGuidePlayer(GroupDef mygroup, int id, NormalLine line)
    : ScriptedPlayer(mygroup, id, line, new NewGuideAIAtkMoudle());

/// <summary>The user of the tutorial.</summary>
public sealed class SingleNewGuideRealPlayer(int id, NormalLine line) : SingleNewGuidePlayer(GroupDef.Left, id, line);

/// <summary>Leaves the playing to the user and the script.</summary>
public sealed class NewGuideAIAtkMoudle : AIAtkBaseMoudle;
