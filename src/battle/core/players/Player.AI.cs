namespace BattleManager;

// What a seat has when the computer plays it.
public partial class Player
{
    public AIAtkBaseMoudle? AIAtkModule { get; private set; }

    public AIScienceModule? AIScienceMod { get; protected set; }

    /// <summary>No mode gives its players one.</summary>
    public AIEmojiSys? PlayerAIEmojiSys { get; set; }

    /// <summary>Hands the seat to a module. One that is replaced has already made its opening draws.</summary>
    protected void PlayBy(AIAtkBaseMoudle module)
    {
        AIAtkModule = module;
        module.SetOwner(this);
    }
}
