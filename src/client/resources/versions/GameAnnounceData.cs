namespace Game.Launcher;

/// <summary>One game notice in four languages, filled by the scripts.</summary>
public sealed class GameAnnounceData
{
    public int ID;

    public int PageZhCn;
    public int TypeZhCn;
    public string ZhCn = "";

    public int PageEn;
    public int TypeEn;
    public string En = "";

    public int PageZhTw;
    public int TypeZhTw;
    public string ZhTw = "";

    public int PageJa;
    public int TypeJa;
    public string Ja = "";

    /// <summary>The attached items; each has its count at the same index of <see cref="ItemNums"/>.</summary>
    public List<string> ItemIcons = [];
    public List<int> ItemNums = [];
}
